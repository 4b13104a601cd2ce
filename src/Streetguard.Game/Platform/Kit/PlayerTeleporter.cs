using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Game.Player;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// Moves the player somewhere at once and tells the camera controller, which for the next 0.75 s follows without
/// smoothing (so the view does not glide across the map) and keeps the landing dip off the weapon. A jump of the
/// player object by more than <see cref="jumpDistance"/> in one frame by anyone else (a level's start marker) and the
/// first frame of the scene count as teleports too.
/// </summary>
public sealed class PlayerTeleporter : Behaviour
{
    public PlayerMover? mover;
    public LookController? look;
    public CameraControl? cameraControl;

    /// <summary>Metres in one frame beyond which a move counts as a teleport.</summary>
    public float jumpDistance = 3f;

    private Vector3 lastPosition;
    private bool pending = true;

    /// <summary>Puts the player at <paramref name="position"/> (the capsule's centre) facing <paramref name="yaw"/> degrees.</summary>
    public void Teleport(Vector3 position, float? yaw = null)
    {
        Transform.Position = position;
        if (mover != null) mover.velocity = Vector3.Zero;
        if (yaw is { } y && look != null) look.SetBaseRotation(Angles.Euler(0f, y, 0f));
        Stamp();
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if (pending || Vector3.Distance(p, lastPosition) > jumpDistance) Stamp();
        lastPosition = p;
    }

    private void Stamp()
    {
        var cc = cameraControl != null && Alive(cameraControl) ? cameraControl : Alive(CameraControl._Instance) ? CameraControl._Instance : null;
        lastPosition = Transform.Position;
        pending = cc == null; // the controller may not have started yet: try again next frame
        if (cc == null) return;
        cc.OnPlayerTeleported(Transform.Position);
    }
}
