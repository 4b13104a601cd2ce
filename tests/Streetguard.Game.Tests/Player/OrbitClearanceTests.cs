using System.Numerics;
using Streetguard.Engine.Core;
using Streetguard.Engine.Input;
using Streetguard.Engine.Mathx;
using Streetguard.Engine.Physics;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Game.Tests.Player;

/// <summary>
/// The third-person camera with the prefab's shoulder offset: it never goes in front of the orbit centre nor past an
/// obstacle, mouse movement past the pitch limits is not swallowed, and the turn keeps its pace in slow motion.
/// </summary>
public sealed class OrbitClearanceTests : IDisposable
{
    private readonly PlayerRig rig = new(r => r.Control.offset = new Vector2(-0.7f, 0.3f));

    public OrbitClearanceTests()
    {
        rig.Step();
        rig.Control.thirdPersonActive = true;
        rig.UntilReady();
        rig.StepSeconds(2f);
        rig.Runtime.Input.CursorLocked = true;
    }

    public void Dispose() => rig.Dispose();

    public enum Case { WallInsidePadding, MateBehindAimReleased, CarBehindAimPressed, MatePressedOnShoulder }

    [Theory]
    [InlineData(Case.WallInsidePadding)]      // a wall 0.4 m behind the centre, nearer than the 0.5 m padding
    [InlineData(Case.MateBehindAimReleased)]  // the zoom eases back out towards the companion 2.5 m behind
    [InlineData(Case.CarBehindAimPressed)]    // the zoom eases in with a car 1.6 m behind
    [InlineData(Case.MatePressedOnShoulder)]  // the companion's body inside the sweep's sphere at the centre
    public void The_camera_stays_behind_the_centre_and_in_front_of_every_obstacle(Case c)
    {
        var centre = rig.Control.targetPos2;
        int mask = rig.Control.clipMask;
        Collider obstacle = c switch
        {
            Case.WallInsidePadding => Box("Wall", KitLayers.World, centre + new Vector3(0f, 0f, -0.4f - 0.1f), new Vector3(8f, 8f, 0.2f)),
            Case.MateBehindAimReleased => Box("Companion", KitLayers.Friendly, centre + new Vector3(0.4f, 0f, -2.5f), new Vector3(0.42f, 0.66f, 0.28f)),
            Case.CarBehindAimPressed => Box("Car", KitLayers.World, centre + new Vector3(0.3f, -0.6f, -1.6f - 0.9f), new Vector3(4.3f, 1.45f, 1.8f)),
            _ => Box("Companion", KitLayers.Friendly, centre + new Vector3(0.05f, 0f, -0.4f), new Vector3(0.42f, 0.66f, 0.28f)),
        };
        if (c == Case.MateBehindAimReleased)
        {
            rig.Keys.PressMouse(MouseButton.Right);
            rig.StepSeconds(1.5f);
            rig.Keys.ReleaseMouse(MouseButton.Right);
        }
        else if (c == Case.CarBehindAimPressed)
        {
            rig.StepSeconds(1f);
            rig.Keys.PressMouse(MouseButton.Right);
        }
        for (int f = 0; f < 90; f++)
        {
            rig.Step();
            var cam = rig.Camera.Transform;
            var from = rig.Control.targetPos2 - rig.Player.Transform.Up * (rig.Control.offsetAmt.Y * 0.25f); // the height it is placed at
            float behind = Vector3.Dot(from - cam.Position, cam.Forward);
            Assert.True(behind > -1e-3f, $"frame {f}: the camera is {-behind:0.00} m in front of the orbit centre");
            Assert.False(Physics.CheckSphere(cam.Position, 0.1f, mask), $"frame {f}: the camera is inside the {obstacle.Name}");
            if (Vector3.Distance(from, cam.Position) > 1e-3f)
                Assert.False(Physics.Linecast(from, cam.Position, out var hit, mask) && hit.Collider == obstacle,
                    $"frame {f}: the {obstacle.Name} stands between the camera and the player");
        }
    }

    [Fact]
    public void Mouse_movement_past_the_lower_limit_is_not_swallowed()
    {
        // Down by far more than the orbit allows, then back up by 20 degrees' worth (0.08 degrees a pixel at the default sensitivity).
        for (int i = 0; i < 15; i++)
        {
            rig.Keys.MoveMouseBy(new Vector2(0f, 50f));
            rig.Step();
        }
        rig.StepSeconds(0.5f);
        Assert.Equal(rig.Control.verticalMin, rig.Control.vertical, 2);
        Assert.True(rig.Look.pitch >= rig.Control.verticalMin, $"the look pitch went on to {rig.Look.pitch:0.0}");
        for (int i = 0; i < 5; i++)
        {
            rig.Keys.MoveMouseBy(new Vector2(0f, -50f));
            rig.Step();
        }
        rig.StepSeconds(0.5f);
        Assert.Equal(rig.Control.verticalMin + 20f, rig.Control.vertical, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void The_orbit_turns_about_a_third_of_the_way_each_frame_in_slow_motion_too(float scale)
    {
        Time.Scale = scale;
        rig.Step(10);
        var before = rig.Control.camRotation;
        rig.Look.yaw += 60f;
        rig.Step();
        float turned = Angle(before, rig.Control.camRotation);
        Assert.InRange(turned, 0.33f * 60f, 0.37f * 60f);
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Angles.Rad2Deg;

    private static BoxCollider Box(string name, int layer, Vector3 position, Vector3 size)
    {
        var box = new GameObject(name) { Layer = layer }.AddComponent<BoxCollider>();
        box.Transform.Position = position;
        box.Size = size;
        return box;
    }
}
