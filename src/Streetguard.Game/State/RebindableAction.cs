namespace Streetguard.Game.State;

/// <summary>Actions whose keys must differ from each other; the two groups may share keys (R reloads in play, restarts on an end panel).</summary>
public enum BindingGroup
{
    Play,
    Dialog,
}

/// <summary>
/// A row of the key screen: the named buttons whose key it sets and, for movement, the axis whose first key pair
/// follows it (<see cref="AxisPositive"/> picks the pair's side). A row with <see cref="Fixed"/> text shows that
/// text and cannot be rebound; its keys are kept from the other actions of its group.
/// </summary>
public sealed record RebindableAction(string Label, IReadOnlyList<string> Buttons, string? Axis = null, bool AxisPositive = true,
    BindingGroup Group = BindingGroup.Play, string? Fixed = null)
{
    public bool IsFixed => Fixed != null;
}
