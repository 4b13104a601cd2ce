using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.Minimap;

/// <summary>
/// Puts its object on the minimap while <see cref="isActive"/> is set and the object is active. Hiding it (a
/// dead enemy, a defused bomb) takes it off the map for good unless it is shown again.
/// </summary>
public sealed class MinimapMarker : Component
{
    private static readonly List<MinimapMarker> live = new();

    public MinimapMarkerKind kind = MinimapMarkerKind.Enemy;
    /// <summary>The marker's active flag: cleared, the marker is not drawn.</summary>
    public bool isActive = true;

    /// <summary>Enabled markers of every runtime; the HUD keeps to its own.</summary>
    internal static IReadOnlyList<MinimapMarker> Live => live;

    public bool IsShown => isActive && IsActiveAndEnabled;

    public void Hide() => isActive = false;

    public void Show() => isActive = true;

    protected override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => live.Remove(this);
}
