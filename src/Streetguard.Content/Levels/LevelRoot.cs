using Streetguard.Engine.Core;
using Streetguard.Game.Missions;

namespace Streetguard.Content.Levels;

/// <summary>What <see cref="LevelRootBuilder"/> made for one level: its root, start markers, wave handler (if it has waves) and the enemies placed.</summary>
public sealed record LevelRoot(GameObject Root, GameObject PlayerMarker, GameObject? CompanionMarker, EnemyWaveHandler? Waves, int PlacedEnemies);
