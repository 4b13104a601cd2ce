using Streetguard.Engine.Core;

namespace Streetguard.Engine.UI;

/// <summary>Clips the object's children, for drawing and for pointers, to its rectangle's screen bounds.</summary>
public sealed class RectMask : Behaviour
{
}
