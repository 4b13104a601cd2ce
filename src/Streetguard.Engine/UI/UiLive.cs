using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>
/// Marks a UI subtree whose looks change nearly every frame (a minimap's moving dots): the UI renderer draws it
/// directly each frame instead of keeping it in a cached layer, so the rest of the screen stays cached around it.
/// </summary>
public sealed class UiLive : Component
{
}
