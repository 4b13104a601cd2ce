namespace Streetguard.Engine.Navigation;

/// <summary>What a bake produced; skipped inputs were also logged.</summary>
public readonly record struct NavBakeReport(
    int Width, int Height, float CellSize, int WalkableCells, int Regions,
    int ObstaclesBlocking, int ObstaclesAsSteps, int ObstaclesSkipped, int GroundSkipped);
