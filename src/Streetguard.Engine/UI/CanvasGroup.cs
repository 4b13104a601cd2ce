using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>Fades, disables or makes click-through a whole subtree (alpha and flags multiply down nested groups).</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every control in the subtree ignore the pointer (drawn as disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
