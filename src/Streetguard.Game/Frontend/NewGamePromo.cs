using Streetguard.Engine.Core;
using Streetguard.Engine.Device;

namespace Streetguard.Game.Frontend;

/// <summary>A promotion button for the store page in <see cref="str"/>, set by the scene.</summary>
public sealed class NewGamePromo : Behaviour
{
    public string str = "";

    public void _OnPromo() => Links.Open(str);
}
