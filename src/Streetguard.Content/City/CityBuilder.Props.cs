/*
 * Turns each prop of the layout into a game object carrying its collider, ground shadow and
 * visible pieces. The loop runs as the last step of a city build, after the ground and buildings,
 * and passes each object to the builder for its kind. Builders work in the prop's own space, with
 * y = 0 at its base and the yaw already set on the object, so they place pieces without knowing
 * where the prop stands. They share the run's materials, and the night flag decides whether lamps
 * shine.
 */
using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Rendering;

namespace Streetguard.Content.City;

public static partial class CityBuilder
{
    private sealed partial class Run
    {
        /// <summary>
        /// Tips a cylinder's upright axis over to lie along x, which makes it a wheel on an axle
        /// across the car.
        /// </summary>
        private static readonly Quaternion Sideways = Angles.Euler(0f, 0f, 90f);

        /// <summary>
        /// Shape and collision are separate: the collider comes from the layout's size, the look
        /// from the builder. A kind with no case still gets its object, and its collider if solid,
        /// but shows nothing.
        /// </summary>
        private void BuildProps(Transform parent)
        {
            foreach (var p in layout.Props)
            {
                var go = new GameObject(p.Kind.ToString());
                go.Transform.SetParent(parent, false);
                go.Transform.LocalPosition = p.Position;
                go.Transform.LocalRotation = Angles.Euler(0f, p.Yaw, 0f);
                var t = go.Transform;
                // One box stands for the whole prop, raised by half its height so it rests on the
                // base: a height of 1.2 puts the centre at 0.6. It sits on the turned object, so
                // it follows the yaw.
                if (p.IsSolid) AddBox(go, new Vector3(0f, p.Size.Y * 0.5f, 0f), p.Size);
                if (CastsBlob(p.Kind)) Prefabs.GroundShadows.ForProp(go, p.Size);
                switch (p.Kind)
                {
                    case CityPropKind.Car: Car(t); break;
                    case CityPropKind.Crate: Crate(t, p.Size); break;
                    case CityPropKind.Barrier: Barrier(t, p); break;
                    case CityPropKind.Sandbags: Part(t, "Bags", new Vector3(0f, p.Size.Y * 0.5f, 0f), p.Size, m.Sandbag); break;
                    case CityPropKind.Container: Part(t, "Box", new Vector3(0f, p.Size.Y * 0.5f, 0f), p.Size, m.Container); break;
                    case CityPropKind.LampPost: Lamp(t); break;
                    case CityPropKind.Tree: Tree(t); break;
                    case CityPropKind.Bench: Bench(t); break;
                    case CityPropKind.Dumpster: Dumpster(t); break;
                    case CityPropKind.Stall: Stall(t); break;
                    case CityPropKind.Monument: Monument(t); break;
                    case CityPropKind.Hedge: Part(t, "Hedge", new Vector3(0f, p.Size.Y * 0.5f, 0f), p.Size, m.Hedge); break;
                    // Cylinder y scale counts as half the height here: 0.45 centred at 0.45 gives
                    // a drum from 0 to 0.9. The layout's size does not alter the drum, only its
                    // collider.
                    case CityPropKind.Barrel: Part(t, "Drum", new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.45f, 0.6f), m.BarrelPaint, Mesh.Cylinder); break;
                    case CityPropKind.Rail: Rail(t, p.Size.Z); break;
                }
            }
        }

        /// <summary>Props big enough to need a contact shadow; posts, trees and rails are too thin to show one.</summary>
        private static bool CastsBlob(CityPropKind kind) => kind is not (CityPropKind.LampPost or CityPropKind.Tree or CityPropKind.Rail);

        /// <summary>
        /// Leaves the collider off, so adding or moving a piece changes the look and not what
        /// blocks movement.
        /// </summary>
        private void Part(Transform parent, string name, Vector3 center, Vector3 size, Material material, Mesh? mesh = null, Quaternion? rotation = null, bool shadows = true) =>
            Box(parent, name, center, size, material, shadows: shadows, rotation: rotation, mesh: mesh);

        /// <summary>
        /// The car's length runs along z and its measures are fixed. Wheels 0.66 across are centred
        /// at 0.33, so they just touch the ground.
        /// </summary>
        private void Car(Transform t)
        {
            Part(t, "Body", new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 0.62f, 4.3f), m.CarPaint);
            Part(t, "Cabin", new Vector3(0f, 1.12f, -0.2f), new Vector3(1.62f, 0.46f, 2.3f), m.CarGlass);
            Part(t, "Roof", new Vector3(0f, 1.39f, -0.25f), new Vector3(1.5f, 0.08f, 1.9f), m.CarPaint);
            foreach (float x in new[] { -0.82f, 0.82f })
                foreach (float z in new[] { -1.35f, 1.35f })
                    Part(t, "Wheel", new Vector3(x, 0.33f, z), new Vector3(0.66f, 0.12f, 0.66f), m.Tyre, Mesh.Cylinder, Sideways);
        }

        private void Crate(Transform t, Vector3 size)
        {
            // Height only decides between one crate and two; the edge comes from the width. With a
            // width of 1, a height of 1.6 still gives one crate and 2 gives two.
            bool stacked = size.Y > size.X * 1.6f;
            float s = size.X;
            Part(t, "Crate", new Vector3(0f, s * 0.5f, 0f), new Vector3(s), m.Crate);
            if (stacked) Part(t, "Crate", new Vector3(0.04f, s * 1.5f, -0.03f), new Vector3(s * 0.92f), m.Crate, rotation: Angles.Euler(0f, 9f, 0f));
        }

        private void Barrier(Transform t, CityProp p)
        {
            Part(t, "Base", new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.3f, p.Size.Z), m.Concrete);
            Part(t, "Wall", new Vector3(0f, 0.575f, 0f), new Vector3(0.28f, 0.55f, p.Size.Z), m.Concrete);
            // At 0.3 wide against the wall's 0.28, the stripe stands 1 cm proud on both sides, so
            // the faces don't coincide and flicker.
            if (p.Variant == 1) Part(t, "Stripe", new Vector3(0f, 0.68f, 0f), new Vector3(0.3f, 0.12f, p.Size.Z * 0.9f), m.Stripe, shadows: false);
        }

        private void Lamp(Transform t)
        {
            Part(t, "Pole", new Vector3(0f, 2.75f, 0f), new Vector3(0.16f, 2.75f, 0.16f), m.Steel, Mesh.Cylinder);
            Part(t, "Arm", new Vector3(0f, 5.45f, 0.6f), new Vector3(0.08f, 0.08f, 1.3f), m.Steel);
            Part(t, "Head", new Vector3(0f, 5.38f, 1.2f), new Vector3(0.32f, 0.14f, 0.55f), m.LampHead, shadows: false);
            // By day the lamp is finished here, with no light component.
            if (!night) return;
            var go = new GameObject("Lamp light");
            go.Transform.SetParent(t, false);
            // Just below the head, whose underside is at 5.31, and out at the arm's end; as a
            // child of the lamp it turns with the yaw.
            go.Transform.LocalPosition = new Vector3(0f, 5.1f, 1.2f);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.8f, 0.55f);
            light.Intensity = 1.6f;
            light.Range = 16f;
            light.CastShadows = false;
        }

        /// <summary>
        /// The trunk reaches 3.2, ending inside the main crown, which starts at 2.9, so no gap
        /// shows.
        /// </summary>
        private void Tree(Transform t)
        {
            Part(t, "Trunk", new Vector3(0f, 1.6f, 0f), new Vector3(0.35f, 1.6f, 0.35f), m.Bark, Mesh.Cylinder);
            Part(t, "Crown", new Vector3(0f, 4.3f, 0f), new Vector3(3.2f, 2.8f, 3.2f), m.Leaves, Mesh.Sphere);
            Part(t, "Crown", new Vector3(0.8f, 3.7f, 0.5f), new Vector3(2.2f), m.Leaves, Mesh.Sphere);
            Part(t, "Crown", new Vector3(-0.7f, 3.9f, -0.6f), new Vector3(2.4f, 2.1f, 2.4f), m.Leaves, Mesh.Sphere);
        }

        /// <summary>
        /// The back is on the -x side, so a sitter faces the prop's +x.
        /// </summary>
        private void Bench(Transform t)
        {
            Part(t, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.07f, 1.8f), m.Wood);
            Part(t, "Back", new Vector3(-0.25f, 0.72f, 0f), new Vector3(0.06f, 0.4f, 1.8f), m.Wood);
            foreach (float z in new[] { -0.75f, 0.75f })
                Part(t, "Leg", new Vector3(0f, 0.21f, z), new Vector3(0.5f, 0.42f, 0.07f), m.Steel);
        }

        private void Dumpster(Transform t)
        {
            Part(t, "Bin", new Vector3(0f, 0.62f, 0f), new Vector3(1f, 1.1f, 1.9f), m.DumpsterPaint);
            Part(t, "Lid", new Vector3(-0.02f, 1.2f, 0f), new Vector3(1.06f, 0.08f, 1.96f), m.Tyre);
        }

        private void Stall(Transform t)
        {
            Part(t, "Counter", new Vector3(0f, 0.48f, 0f), new Vector3(1.8f, 0.95f, 2.8f), m.Wood);
            foreach (float x in new[] { -0.9f, 0.9f })
                foreach (float z in new[] { -1.4f, 1.4f })
                    Part(t, "Post", new Vector3(x, 1.17f, z), new Vector3(0.08f, 2.34f, 0.08f), m.Steel);
            Part(t, "Awning", new Vector3(0f, 2.38f, 0f), new Vector3(2.3f, 0.08f, 3.3f), m.Canvas);
            // Both heaps rest on the counter top at 0.955 (1.13 - 0.175 and 1.08 - 0.125), so a
            // change to the counter's height must move them too.
            Part(t, "Goods", new Vector3(0.3f, 1.13f, -0.6f), new Vector3(0.7f, 0.35f, 0.9f), m.Crate);
            Part(t, "Goods", new Vector3(-0.2f, 1.08f, 0.7f), new Vector3(0.8f, 0.25f, 0.8f), m.BarrelPaint);
        }

        /// <summary>
        /// Each piece starts where the one below ends: 1.2, 2.0, then 4.4 under the head. Resizing
        /// one means shifting all above it.
        /// </summary>
        private void Monument(Transform t)
        {
            Part(t, "Plinth", new Vector3(0f, 0.6f, 0f), new Vector3(3.5f, 1.2f, 3.5f), m.Stone);
            Part(t, "Step", new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 0.8f, 2.4f), m.Stone);
            Part(t, "Statue", new Vector3(0f, 3.2f, 0f), new Vector3(0.7f, 2.4f, 0.7f), m.Bronze);
            Part(t, "Statue head", new Vector3(0f, 4.7f, 0f), new Vector3(0.6f), m.Bronze, Mesh.Sphere);
        }

        /// <summary>
        /// Length comes from the layout, while the cross-section is fixed. The rails start at 0.07,
        /// sunk 1 cm into the ballast.
        /// </summary>
        private void Rail(Transform t, float length)
        {
            Part(t, "Ballast", new Vector3(0f, 0.04f, 0f), new Vector3(2.4f, 0.08f, length), m.Ballast, shadows: false);
            foreach (float x in new[] { -0.72f, 0.72f })
                Part(t, "Rail", new Vector3(x, 0.12f, 0f), new Vector3(0.07f, 0.1f, length), m.Steel, shadows: false);
        }
    }
}
