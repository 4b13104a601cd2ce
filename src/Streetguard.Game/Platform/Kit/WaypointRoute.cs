using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.Kit;

/// <summary>An ordered list of waypoint nodes that NPCs walk; they use the waypoints' positions.</summary>
public sealed class WaypointRoute : Component
{
    public List<Transform> waypoints = new();

    public int Count => waypoints.Count;

    /// <summary>The waypoint at <paramref name="index"/> (from 0), or null when it is outside the route or gone.</summary>
    public Transform? At(int index)
    {
        if ((uint)index >= (uint)waypoints.Count) return null;
        var w = waypoints[index];
        return w != null && !w.GameObject.IsDestroyed ? w : null;
    }

    /// <summary>The index of the first entry that is <paramref name="waypoint"/>, or −1.</summary>
    public int IndexOf(Transform waypoint) => waypoints.IndexOf(waypoint);
}
