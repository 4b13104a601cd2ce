using System.Numerics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

// Move, in three passes like a walking foot: up by the step offset (only when grounded and moving sideways) plus
// any upward motion; sideways with collide-and-slide (at most four capsule sweeps, projecting what is left onto
// each surface; surfaces steeper than the slope limit are walls, slid along horizontally); then down by the step
// taken plus any downward motion, which lands on the step or the ground. A step that lands on a surface too steep
// to stand on is undone and the move repeated without it, so steep slopes and walls are never climbed; landing on
// a step's corner (a steep normal from the rounded capsule) counts as ground when a short probe just past the
// corner finds a walkable top within the step height. Each sweep
// stops a skin width short of the surface, so the capsule never touches anything (touching counts as overlap in
// Jitter2, and an overlapping sweep would stick).
public sealed partial class CharacterController
{
    private const int MaxSlides = 4;

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, world space), sliding along what it meets. Sets
    /// <see cref="IsGrounded"/>, <see cref="CollisionFlags"/> and <see cref="Velocity"/>; returns the flags.
    /// A disabled or inactive controller does not move (logged once).
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = World;
        if (world == null)
        {
            WarnInactive();
            return CollisionFlags.None;
        }
        if (!JitterConvert.IsFinite(motion))
        {
            world.BadInput($"CharacterController.Move on '{Name}' with motion {motion} refused");
            return CollisionFlags;
        }
        var t = Transform;
        Dimensions(out float r, out float halfLength, out var offset);
        var startFoot = t.Position;
        var pos = startFoot + offset;
        // The capsule cannot end further off than the motion, a step and a push out of overlap.
        var reach = new Vector3(motion.Length() + r + halfLength + stepOffset + skinWidth + 0.5f);
        world.SyncWithin(Region.Box(pos - reach, pos + reach));
        float skin = skinWidth;
        float cosSlope = MathF.Cos(slopeLimit * (MathF.PI / 180f));
        world.Depenetrate(this, ref pos, r, halfLength, skin);
        var start = pos;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool sideways = horizontal.LengthSquared() > 1e-12f;
        float step = sideways && IsGrounded ? stepOffset : 0f;
        var flags = Pass(world, ref pos, horizontal, motion.Y, step, r, halfLength, skin, cosSlope, out bool steepLanding);
        if (step > 0f && steepLanding && pos.Y > start.Y + 1e-3f)
        {
            pos = start;
            flags = Pass(world, ref pos, horizontal, motion.Y, 0f, r, halfLength, skin, cosSlope, out _);
        }

        t.Position = pos - offset;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = GameObject.Runtime.Clock.Delta;
        Velocity = dt > 0f ? (t.Position - startFoot) / dt : Vector3.Zero;
        return flags;
    }

    private CollisionFlags Pass(PhysicsWorld world, ref Vector3 pos, Vector3 horizontal, float vertical, float step,
        float r, float halfLength, float skin, float cosSlope, out bool steepLanding)
    {
        var flags = CollisionFlags.None;
        steepLanding = false;

        float up = step + MathF.Max(vertical, 0f);
        float climbed = 0f;
        if (up > 0f)
        {
            var before = pos.Y;
            if (SweepTo(world, ref pos, Vector3.UnitY, up, r, halfLength, skin, out _, out _)) flags |= CollisionFlags.Above;
            climbed = MathF.Min(pos.Y - before, step);
        }

        if (horizontal.LengthSquared() > 1e-12f) flags |= Slide(world, ref pos, horizontal, r, halfLength, skin, cosSlope);

        float down = MathF.Max(climbed, 0f) + MathF.Max(-vertical, 0f);
        var footBefore = pos.Y - halfLength - r;
        if (down > 0f && SweepTo(world, ref pos, -Vector3.UnitY, down, r, halfLength, skin, out var n, out var contact))
        {
            if (n.Y >= cosSlope || (step > 0f && IsStepEdge(world, contact, horizontal, footBefore - climbed, step, cosSlope)))
                flags |= CollisionFlags.Below;
            else
            {
                flags |= CollisionFlags.Sides;
                steepLanding = true;
            }
        }
        return flags;
    }

    /// <summary>Whether a contact is the corner of a walkable top no higher than <paramref name="step"/> above the start.</summary>
    private bool IsStepEdge(PhysicsWorld world, Vector3 contact, Vector3 horizontal, float startFoot, float step, float cosSlope)
    {
        if (contact.Y - startFoot > step + 1e-3f) return false;
        var inward = Vector3.Normalize(horizontal) * 0.02f;
        const float Above = 0.05f;
        var probe = new Vector3(contact.X + inward.X, contact.Y + Above, contact.Z + inward.Z);
        return world.RaycastFor(this, probe, -Vector3.UnitY, Above * 2f, out _, out var top) && top.Y >= cosSlope;
    }

    /// <summary>Moves straight along <paramref name="dir"/> up to <paramref name="distance"/>; true when something stopped it.</summary>
    private bool SweepTo(PhysicsWorld world, ref Vector3 pos, Vector3 dir, float distance, float r, float halfLength, float skin,
        out Vector3 normal, out Vector3 contact)
    {
        if (!world.SweepCapsule(this, pos, r, halfLength, dir, distance + skin, out float lambda, out normal, out contact))
        {
            pos += dir * distance;
            return false;
        }
        pos += dir * MathF.Min(MathF.Max(0f, lambda - skin), distance);
        return true;
    }

    private CollisionFlags Slide(PhysicsWorld world, ref Vector3 pos, Vector3 move, float r, float halfLength, float skin, float cosSlope)
    {
        var flags = CollisionFlags.None;
        var wanted = move;
        var remaining = move;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!world.SweepCapsule(this, pos, r, halfLength, dir, len + skin, out float lambda, out var n, out _))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Min(MathF.Max(0f, lambda - skin), len);
            pos += dir * travel;
            var rest = dir * (len - travel);
            if (n.Y >= cosSlope) flags |= CollisionFlags.Below;
            else if (n.Y <= -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            if (n.Y >= cosSlope || n.Y <= -0.5f) rest -= n * Vector3.Dot(rest, n);
            else
            {
                // A wall or a steep slope: slide along it without being lifted.
                var wall = new Vector3(n.X, 0f, n.Z);
                if (wall.LengthSquared() > 1e-8f)
                {
                    wall = Vector3.Normalize(wall);
                    rest -= wall * Vector3.Dot(rest, wall);
                }
                if (rest.Y > 0f) rest.Y = 0f;
            }
            // Never turn back against the wanted motion (that is how corners make a capsule jitter).
            if (Vector3.Dot(rest, wanted) <= 0f) break;
            remaining = rest;
        }
        return flags;
    }
}
