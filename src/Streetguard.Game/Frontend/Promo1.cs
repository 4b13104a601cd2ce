using Streetguard.Engine.Core;
using Streetguard.Engine.Device;

namespace Streetguard.Game.Frontend;

/// <summary>A promotion button for the store page in <see cref="url"/>, set by the scene.</summary>
public sealed class Promo1 : Behaviour
{
    public string url = "";

    public void OnPromo() => Links.Open(url);
}
