namespace Streetguard.Game.Platform.Kit;

/// <summary>Which part of a body a collider covers.</summary>
public enum BodyRegion
{
    Torso,
    Head,
    Arm,
    Leg,
}
