namespace Streetguard.Game.Missions;

/// <summary>The strength of one level: the player's hit points (current and maximum alike), the companion's hit points and its weapon's damage.</summary>
public readonly record struct StrengthRow(float Player, float CompanionHealth, float CompanionDamage);
