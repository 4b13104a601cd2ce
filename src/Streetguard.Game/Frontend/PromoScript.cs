/*
 * Copies the three links out of the configuration once, so a press opens what was configured when
 * this object was created.
 */
using Streetguard.Engine.Core;
using Streetguard.Engine.Device;
using Streetguard.Game.Config;

namespace Streetguard.Game.Frontend;

/// <summary>Three promotion buttons, one per sibling game's store page (from the link settings, taken on creation).</summary>
public sealed class PromoScript : Behaviour
{
    private string str1 = "";
    private string str2 = "";
    private string str3 = "";

    protected override void OnCreate()
    {
        var siblings = GameConfig.Current.Links.SiblingGames;
        str1 = Sibling(siblings, 0);
        str2 = Sibling(siblings, 1);
        str3 = Sibling(siblings, 2);
    }

    public void _OnPromoLink1() => Links.Open(str1);
    public void _OnPromoLink2() => Links.Open(str2);
    public void _OnPromoLink3() => Links.Open(str3);

    /// <summary>
    /// A missing list, a short list or a null entry gives "": with two links configured, index 2
    /// fails the Count test and str3 stays "".
    /// </summary>
    private static string Sibling(IReadOnlyList<string>? links, int index) =>
        links != null && index < links.Count ? links[index] ?? "" : "";
}
