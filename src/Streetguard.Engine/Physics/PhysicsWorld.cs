namespace Streetguard.Engine.Physics;

/// <summary>The physics world of a runtime (Jitter2). Stepped at the fixed step; queried by the game.</summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>One fixed step: body simulation, then trigger enter/stay/exit.</summary>
    public void FixedStep(float dt) { }

    /// <summary>Drops everything (scene unloaded).</summary>
    public void Clear() { }

    public void Dispose() { }
}
