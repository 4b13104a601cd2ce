using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.Kit;

/// <summary>
/// The posable transforms of a soldier figure. Every part's origin is its joint (hip, knee, shoulder, elbow, neck,
/// waist), limbs hang along their local −y, the rifle's origin is its pistol grip and it points along +z.
/// <see cref="Model"/> is the figure's root under the soldier's object.
/// </summary>
public sealed class SoldierParts
{
    public Transform Model { get; init; } = null!;
    public Transform Pelvis { get; init; } = null!;
    public Transform Torso { get; init; } = null!;
    public Transform Head { get; init; } = null!;
    public Transform UpperArmLeft { get; init; } = null!;
    public Transform LowerArmLeft { get; init; } = null!;
    public Transform UpperArmRight { get; init; } = null!;
    public Transform LowerArmRight { get; init; } = null!;
    public Transform UpperLegLeft { get; init; } = null!;
    public Transform LowerLegLeft { get; init; } = null!;
    public Transform FootLeft { get; init; } = null!;
    public Transform UpperLegRight { get; init; } = null!;
    public Transform LowerLegRight { get; init; } = null!;
    public Transform FootRight { get; init; } = null!;
    public Transform Rifle { get; init; } = null!;

    /// <summary>The rifle's muzzle, where shots and flashes start.</summary>
    public Transform Muzzle { get; init; } = null!;

    /// <summary>Upper arm length (shoulder to elbow) and lower arm length (elbow to wrist), for reaching the rifle.</summary>
    public float UpperArmLength { get; init; } = 0.3f;

    public float LowerArmLength { get; init; } = 0.28f;

    /// <summary>Distance from the rifle's grip to where the left hand holds it, along the rifle.</summary>
    public float ForegripOffset { get; init; } = 0.24f;

    internal bool IsComplete =>
        Model != null && Pelvis != null && Torso != null && Head != null && UpperArmLeft != null && LowerArmLeft != null &&
        UpperArmRight != null && LowerArmRight != null && UpperLegLeft != null && LowerLegLeft != null && FootLeft != null &&
        UpperLegRight != null && LowerLegRight != null && FootRight != null && Rifle != null;
}
