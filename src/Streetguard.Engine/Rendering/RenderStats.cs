namespace Streetguard.Engine.Rendering;

/// <summary>What the last frame drew: GPU draw calls, objects drawn and culled, instanced batches, shadow casters.</summary>
public readonly record struct RenderStats(int DrawCalls, int ObjectsDrawn, int ObjectsCulled, int InstancedBatches, int ShadowCasters, int Effects);
