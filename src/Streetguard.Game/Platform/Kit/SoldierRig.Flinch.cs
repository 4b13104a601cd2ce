using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Engine.Rendering;

namespace Streetguard.Game.Platform.Kit;

// The hit flinch: the upper body jerks away from a round for a moment and comes back. It turns only the drawn pieces
// above the waist about the torso's joint, never the bones: the hit boxes ride on the bones, and a flinch that moved
// them would change where the next rounds land and so the fight. The pieces are put back at the start of every late
// update and turned again after the pose is laid, so between two frames (when the AI and the weapons run) and once
// the flinch is over they sit exactly where the pose put them.
public sealed partial class SoldierRig
{
    /// <summary>Length of a flinch, in seconds.</summary>
    public const float FlinchSeconds = 0.15f;

    /// <summary>Strongest bend of the upper body in a flinch, in degrees.</summary>
    public const float FlinchDegrees = 11f;

    // Sized with the soldier (a figure has about thirty pieces above the waist), so finding them allocates nothing mid-fight.
    private readonly List<(Transform Piece, Vector3 Position, Quaternion Rotation)> flinchPieces = new(48);
    private bool flinchPiecesFound;
    private bool flinchApplied;
    private float flinchStart = float.NegativeInfinity;
    private float flinchPitch, flinchRoll;

    /// <summary>Whether hits make the figure flinch (on by default).</summary>
    public bool FlinchEnabled { get; set; } = true;

    /// <summary>
    /// Starts a flinch away from a round travelling along <paramref name="direction"/> (world space): a round from the
    /// front bends the upper body back, one from the side bends it over to the other side.
    /// </summary>
    public void Flinch(Vector3 direction)
    {
        if (!FlinchEnabled) return;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (!float.IsFinite(flat.X) || !float.IsFinite(flat.Z) || flat.LengthSquared() < 1e-8f) flat = -Transform.Forward;
        flat = Vector3.Normalize(flat);
        float along = Vector3.Dot(flat, Transform.Forward), across = Vector3.Dot(flat, Transform.Right);
        // A positive pitch leans the torso forward (the run's lean), so a round travelling against the facing pitches it back.
        flinchPitch = along * FlinchDegrees;
        flinchRoll = -across * FlinchDegrees;
        flinchStart = Time.Now;
    }

    /// <summary>The flinch's bend now, in degrees (pitch, roll) in the torso's axes: a quick rise and fall over <see cref="FlinchSeconds"/>.</summary>
    public (float Pitch, float Roll) FlinchBend()
    {
        float t = (Time.Now - flinchStart) / FlinchSeconds;
        if (!(t >= 0f && t < 1f)) return (0f, 0f);
        float k = MathF.Sin(MathF.PI * MathF.Sqrt(t));
        return (flinchPitch * k, flinchRoll * k);
    }

    /// <summary>Puts the turned pieces back where the pose has them.</summary>
    private void RestFlinch()
    {
        // Found on the first late update, so a fight's first hits do no searching.
        if (!flinchPiecesFound && Parts is { IsComplete: true } parts) FindFlinchPieces(parts.Torso);
        if (!flinchApplied) return;
        flinchApplied = false;
        foreach (var (piece, position, rotation) in flinchPieces)
        {
            if (piece.GameObject.IsDestroyed) continue;
            piece.LocalPosition = position;
            piece.LocalRotation = rotation;
        }
    }

    /// <summary>Turns the upper body's pieces by the flinch's bend, about the torso's joint.</summary>
    private void ApplyFlinch()
    {
        var (pitch, roll) = FlinchBend();
        if (pitch == 0f && roll == 0f) return;
        var torso = Parts!.Torso;
        var pivot = torso.Position;
        var frame = torso.Rotation;
        // The bend in the torso's own axes, carried into the world: out of the torso's frame, bend, back into it.
        var bend = frame * Angles.Euler(pitch, 0f, roll) * Quaternion.Inverse(frame);
        foreach (var (piece, _, _) in flinchPieces)
        {
            if (piece.GameObject.IsDestroyed) continue;
            var p = piece.Position;
            var q = piece.Rotation;
            piece.Position = pivot + Vector3.Transform(p - pivot, bend);
            piece.Rotation = bend * q;
        }
        flinchApplied = true;
    }

    /// <summary>
    /// The drawn pieces of the torso's subtree: objects with a renderer and no collider whose parent draws nothing (a
    /// piece on a piece follows its parent already), remembered with their place on their bone.
    /// </summary>
    private void FindFlinchPieces(Transform torso)
    {
        flinchPiecesFound = true;
        foreach (var child in torso.Children) CollectPieces(child);
    }

    private void CollectPieces(Transform t)
    {
        var go = t.GameObject;
        bool drawn = go.GetComponent<MeshRenderer>() != null;
        if (drawn && go.GetComponent<Collider>() == null && t.Parent?.GameObject.GetComponent<MeshRenderer>() == null)
            flinchPieces.Add((t, t.LocalPosition, t.LocalRotation));
        foreach (var child in t.Children) CollectPieces(child);
    }
}
