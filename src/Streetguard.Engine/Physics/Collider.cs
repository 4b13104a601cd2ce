using Streetguard.Engine.Core;

namespace Streetguard.Engine.Physics;

/// <summary>A collision shape that follows its object's transform.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
    public override bool IsEnabledSelf => Enabled;
}
