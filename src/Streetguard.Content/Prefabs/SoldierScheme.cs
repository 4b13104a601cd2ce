using Streetguard.Engine.Mathx;

namespace Streetguard.Content.Prefabs;

/// <summary>
/// The colours of a soldier: uniform (a camouflage texture times a tint), vest, helmet, gloves, boots, skin and
/// rifle, and for the friendly side the bright marker colour of its armbands and overhead badge.
/// </summary>
public sealed record SoldierScheme(
    string Name,
    string UniformTexture,
    Color Uniform,
    Color Vest,
    Color Helmet,
    Color Gloves,
    Color Boots,
    Color Skin,
    Color Rifle,
    bool Friendly = false,
    Color? Marker = null)
{
    public static readonly SoldierScheme DesertTan = new("Desert tan", "camo/urban#3", new(1f, 0.86f, 0.62f),
        Vest: new(0.62f, 0.52f, 0.36f), Helmet: new(0.66f, 0.57f, 0.4f), Gloves: new(0.35f, 0.28f, 0.2f),
        Boots: new(0.42f, 0.33f, 0.22f), Skin: new(0.78f, 0.6f, 0.46f), Rifle: new(0.16f, 0.15f, 0.14f));

    public static readonly SoldierScheme UrbanGrey = new("Urban grey", "camo/urban#1", new(0.82f, 0.84f, 0.88f),
        Vest: new(0.28f, 0.3f, 0.32f), Helmet: new(0.36f, 0.38f, 0.4f), Gloves: new(0.12f, 0.12f, 0.13f),
        Boots: new(0.1f, 0.1f, 0.11f), Skin: new(0.86f, 0.68f, 0.55f), Rifle: new(0.12f, 0.12f, 0.13f));

    public static readonly SoldierScheme BlackOps = new("Black ops", "camo/urban#5", new(0.26f, 0.26f, 0.3f),
        Vest: new(0.09f, 0.09f, 0.1f), Helmet: new(0.12f, 0.12f, 0.13f), Gloves: new(0.06f, 0.06f, 0.06f),
        Boots: new(0.05f, 0.05f, 0.05f), Skin: new(0.55f, 0.4f, 0.3f), Rifle: new(0.08f, 0.08f, 0.09f));

    public static readonly SoldierScheme Companion = new("Companion", "camo/woodland#2", new(0.85f, 0.95f, 0.78f),
        Vest: new(0.3f, 0.36f, 0.2f), Helmet: new(0.32f, 0.38f, 0.22f), Gloves: new(0.2f, 0.18f, 0.12f),
        Boots: new(0.22f, 0.18f, 0.12f), Skin: new(0.8f, 0.62f, 0.48f), Rifle: new(0.14f, 0.14f, 0.13f),
        Friendly: true, Marker: new(0.35f, 1f, 0.3f));

    /// <summary>The hostile schemes, in the order <see cref="ForFaction"/> picks from.</summary>
    public static IReadOnlyList<SoldierScheme> Hostile { get; } = [DesertTan, UrbanGrey, BlackOps];

    /// <summary>
    /// Faction 1 wears the companion's colours; faction 3 urban grey; other factions desert tan, and every third
    /// hostile (by <paramref name="variant"/>) black ops, so a squad is not all one colour.
    /// </summary>
    public static SoldierScheme ForFaction(int faction, int variant = 0) => faction switch
    {
        1 => Companion,
        3 => variant % 3 == 2 ? BlackOps : UrbanGrey,
        _ => variant % 3 == 2 ? BlackOps : DesertTan,
    };
}
