/*
 * Runs one sequence on a player with a third-person camera: open space, a wall close behind, then
 * the wall switched off. The constructor registers a small scene whose callback spawns the rig,
 * loads it and lets it settle for three frames. The test then checks the body's renderers and the
 * camera's own flag after each change, with simulated time in between for the camera to react.
 */
using System.Numerics;
using Streetguard.Content.Prefabs;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;
using Streetguard.Game;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Prefabs;

/// <summary>Over the shoulder with a wall right behind: the camera has no room behind the body and ends inside it.</summary>
public sealed class ThirdPersonBodyTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Set by the scene callback during Load, so it is null until the constructor has loaded the
    /// scene.
    /// </summary>
    private PlayerRigPrefab.Rig rig = null!;

    public ThirdPersonBodyTests()
    {
        GameRun.Reset();
        host = new HeadlessHost();
        host.Runtime.Scenes.Registry.Register("Wall", () =>
        {
            var ground = new GameObject("Ground").AddComponent<BoxCollider>();
            // A box 1 high centred at -0.5 has its top at height 0, where the player is spawned.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Size = new Vector3(200, 1, 200);
            rig = PlayerRigPrefab.Spawn(Vector3.Zero, 0f);
        });
        host.Load("Wall");
        host.Step(3);
    }

    public void Dispose()
    {
        host.Dispose();
        GameRun.Reset();
    }

    [Fact]
    public void A_wall_right_behind_hides_the_body_the_camera_would_see_from_inside_and_stepping_away_shows_it_again()
    {
        var body = rig.Player.GetComponent<BodyModel>()!;
        // Collected once, so the same renderers are checked before, during and after the wall.
        var parts = rig.Player.GetComponentsInChildren<MeshRenderer>();
        rig.CameraControl.thirdPersonActive = true;
        host.StepSeconds(2f);
        Assert.True(body.MuzzlePoint.HasValue);
        Assert.Contains(parts, r => r.Visible);

        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        // The centre lies 0.47 behind the player and the wall is 0.2 thick, so its near face is
        // 0.37 behind him.
        wall.Transform.Position = rig.Player.Transform.Position + new Vector3(0f, 1f, -0.37f - 0.1f);
        wall.Size = new Vector3(8f, 4f, 0.2f);
        host.StepSeconds(1f);
        var cam = rig.Camera.Transform.Position;
        Assert.True(cam.Z > wall.Transform.Position.Z + 0.1f, "the camera should stay in front of the wall");
        Assert.True(rig.CameraControl.ViewInsideBody);
        Assert.All(parts, r => Assert.False(r.Visible));

        wall.GameObject.SetActive(false);
        host.StepSeconds(1f);
        Assert.False(rig.CameraControl.ViewInsideBody);
        Assert.Contains(parts, r => r.Visible);
    }
}
