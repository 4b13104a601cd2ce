using System.Numerics;
using Streetguard.Content.City;
using Streetguard.Engine.Navigation;
using Streetguard.Game.Data;
using Streetguard.Game.Missions;
using Streetguard.Game.State;

namespace Streetguard.Content.Levels;

/// <summary>
/// Checks that a level read from its file can be played in its city: the area exists; the player's start, every
/// enemy, waypoint, checkpoint, bomb, spawn point and move-order zone stands on the navigation grid and can be walked
/// to from the player's start; routes and first waypoints fit; the enemies that are sure to appear (spawn chance 1,
/// hostile, in the waves the wave handler will release, and from spawn points) reach the level's kill total; each
/// wave alone holds the kills that bring the next checkpoint (or, the last, the rest of the total), and the enemies
/// outside the waves are too few to pass a checkpoint's kill count on their own.
/// </summary>
public sealed class LevelDataValidator
{
    /// <summary>
    /// The most enemies one level may bring (placed, in waves and from spawn points). The heaviest shipped level has
    /// 55; each one is a body, an agent and a path to plan, so a file with thousands would stall the build and the game.
    /// </summary>
    public const int MaxCast = 200;

    private readonly CityAreaTable areas;
    private readonly NavGrid grid;

    public LevelDataValidator(CityAreaTable areas, NavGrid grid)
    {
        this.areas = areas;
        this.grid = grid;
    }

    /// <summary>A validator over a city of its own: the layout's navigation is baked into a world of its own, outside any scene.</summary>
    public static LevelDataValidator ForCity(CityLayout layout)
    {
        var world = new NavWorld();
        CityNavigation.Bake(layout, world);
        return new LevelDataValidator(new CityAreaTable(layout.Name, layout.Areas), world.Grid);
    }

    /// <summary>The kills level <paramref name="level"/> of <paramref name="mode"/> needs, or 0 without a row.</summary>
    public static int KillTotal(int mode, int level)
    {
        if (level < 1 || level > Constant.LevelCount) return 0;
        return mode == 2 ? Constant.enemyArr1[level - 1] : Constant.enemyArr[level - 1];
    }

    /// <summary>The area a level names, matched exactly.</summary>
    public CityArea? AreaOf(LevelData level) => areas.All.FirstOrDefault(a => string.Equals(a.Name, level.Area, StringComparison.Ordinal));

    /// <summary>A level point in the world: the area's crossing plus (x, z), on the ground of the grid.</summary>
    public Vector3 World(CityArea area, Vector2 p)
    {
        var w = new Vector3(area.Center.X + p.X, 0f, area.Center.Z + p.Y);
        return w with { Y = grid.GroundHeight(w) };
    }

    /// <summary>Validates every level of <paramref name="set"/> and adds what is wrong to its problems.</summary>
    public void ValidateAll(LevelDataSet set)
    {
        foreach (var level in set.Levels.OrderBy(l => l.Number)) set.Add(Validate(level, set.File));
    }

    public IReadOnlyList<ContentProblem> Validate(LevelData level, string file)
    {
        var run = new Run(this, level, file);
        run.Execute();
        return run.Problems;
    }

    private sealed class Run(LevelDataValidator v, LevelData level, string file)
    {
        private Vector3 start;
        private CityArea area = null!;

        public List<ContentProblem> Problems { get; } = new();

        private void Problem(string field, string message) => Problems.Add(new ContentProblem(file, LevelDataFile.EntryOf(level.Number), field, message));

        public void Execute()
        {
            // First: every later check walks the enemies, and thousands of them would stall the check itself.
            int cast = level.AllEnemies().Count() + level.SpawnPoints.Sum(s => s.Count);
            if (cast > MaxCast)
            {
                Problem("enemies", $"brings {cast} enemies (placed, in waves and from spawn points); a level holds at most {MaxCast}");
                return;
            }
            var found = v.AreaOf(level);
            if (found == null)
            {
                var near = v.areas.TryGet(level.Area, out var folded) ? $" (did you mean '{folded.Name}'?)" : "";
                Problem("area", $"'{level.Area}' is not an area of {v.areas.CityName}{near}; known: {string.Join(", ", v.areas.Names)}");
                return;
            }
            area = found;
            start = v.World(area, level.Player.At);
            if (!v.grid.IsWalkable(start))
            {
                Problem("player.at", $"{Shown(level.Player.At)} is off the navigation grid");
                return;
            }
            if (level.Companion != null) Place("companion.at", level.Companion.At);

            CheckRoutes();
            foreach (var (enemy, field) in level.AllEnemies()) CheckEnemy(enemy, field);
            for (int i = 0; i < level.Checkpoints.Count; i++) Place($"checkpoints[{i}].at", level.Checkpoints[i].At);
            for (int i = 0; i < level.Bombs.Count; i++) Place($"bombs[{i}].at", level.Bombs[i].At);
            for (int i = 0; i < level.SpawnPoints.Count; i++) CheckSpawnPoint(level.SpawnPoints[i], $"spawnPoints[{i}]");
            CheckMoveZones();
            CheckKills();
        }

        /// <summary>Reports a point that is off the grid or cannot be walked to from the player's start.</summary>
        private bool Place(string field, Vector2 p)
        {
            var w = v.World(area, p);
            if (!v.grid.IsWalkable(w))
            {
                Problem(field, $"{Shown(p)} is off the navigation grid");
                return false;
            }
            if (!v.grid.AreConnected(start, w))
            {
                Problem(field, $"{Shown(p)} cannot be reached from the player's start {Shown(level.Player.At)}");
                return false;
            }
            return true;
        }

        private void CheckRoutes()
        {
            foreach (var route in level.Routes)
                for (int i = 0; i < route.Waypoints.Count; i++)
                    Place($"routes.{route.Name}[{i}]", route.Waypoints[i]);
        }

        private void CheckEnemy(LevelEnemy e, string field)
        {
            Place(field + ".at", e.Marker.At);
            if (e.Route == null) return;
            var route = level.RouteNamed(e.Route);
            if (route == null)
            {
                Problem(field + ".route", $"'{e.Route}' is not a route of this level (routes: {RouteNames()})");
                return;
            }
            if (e.FirstWaypoint < 1 || e.FirstWaypoint > route.Waypoints.Count)
                Problem(field + ".firstWaypoint", $"{e.FirstWaypoint} lies outside route '{route.Name}', whose waypoints are 1 to {route.Waypoints.Count}");
        }

        private void CheckSpawnPoint(LevelSpawnPoint s, string field)
        {
            Place(field + ".at", s.Marker.At);
            if (s.Route == null)
            {
                if (!s.Hunter) Problem(field + ".route", "a spawn point that does not send hunters needs a route for its enemies to walk");
                return;
            }
            var route = level.RouteNamed(s.Route);
            if (route == null)
            {
                Problem(field + ".route", $"'{s.Route}' is not a route of this level (routes: {RouteNames()})");
                return;
            }
            // The spawned enemy counts its first waypoint from 1, the spawn point's run order counts from 0, so both
            // waypoints must exist.
            if (!s.Hunter && (s.Waypoint < 1 || s.Waypoint > route.Waypoints.Count - 1))
                Problem(field + ".waypoint", $"{s.Waypoint} must lie from 1 to {route.Waypoints.Count - 1} on route '{route.Name}' ({route.Waypoints.Count} waypoints)");
        }

        private void CheckMoveZones()
        {
            if (level.MoveZones.Count == 0) return;
            if (level.Mode != 1)
            {
                Problem("moveZones", "move-order zones lead the companion, and mode 2 has none");
                return;
            }
            for (int i = 0; i < level.MoveZones.Count; i++)
            {
                Place($"moveZones[{i}].at", level.MoveZones[i].At);
                Place($"moveZones[{i}].destination", level.MoveZones[i].Destination);
            }
        }

        private void CheckKills()
        {
            int total = KillTotal(level.Mode, level.Number);
            var thresholds = EnemyWaveHandler.KillThresholds(level.Number).Where(t => t < total).ToList();
            int stages = thresholds.Count + 1;
            int released = Math.Min(level.Checkpoints.Count, stages);
            for (int i = stages; i < level.Checkpoints.Count; i++)
                Problem($"checkpoints[{i}]", $"is never shown: the wave table of level {level.Number} shows at most {stages} checkpoint(s) before the kill total of {total}");

            // Enemies outside the waves may die at any time: early, their kills stand in for wave enemies that a
            // checkpoint then hides. So every stage's wave must give its kills by itself, and together they must stay
            // short of each stage's kills, or the count could pass a threshold before its checkpoint is entered (a
            // stage fires on the exact count only).
            int fixedKills = level.Enemies.Count(e => e.CountsForSure) + level.SpawnPoints.Sum(s => s.Count);
            int outside = level.Enemies.Count(e => e.Faction != 1) + level.SpawnPoints.Sum(s => s.Count);
            int waveKills = 0;
            for (int k = 0; k < released; k++)
            {
                int wave = level.Checkpoints[k].Wave.Count(e => e.CountsForSure);
                waveKills += wave;
                int before = k == 0 ? 0 : thresholds[k - 1];
                bool last = k == released - 1;
                if (!last)
                {
                    int needed = thresholds[k] - before;
                    if (wave < needed)
                        Problem($"checkpoints[{k}].wave", $"holds {wave} sure enemies, but checkpoint {k + 2} appears at {thresholds[k]} kills: this wave must give {needed}");
                    if (outside >= needed)
                        Problem("enemies", $"{outside} enemies outside the waves (placed and from spawn points) could bring the kills from {before} to {thresholds[k]} before checkpoint {k + 1} is entered; then checkpoint {k + 2} never appears. Keep them below {needed}");
                }
                else if (released > 1 && wave < total - before)
                    Problem($"checkpoints[{k}].wave", $"holds {wave} sure enemies, short of the {total - before} kills left after {before} (enemies outside the waves may be gone by then)");
                else if (released == 1 && wave + fixedKills < total)
                    Problem($"checkpoints[{k}].wave", $"holds {wave} sure enemies; with {fixedKills} outside the waves that is short of the kill total of {total}");
            }
            int sure = fixedKills + waveKills;
            if (sure < total)
                Problem("enemies", $"{sure} enemies are sure to appear (spawn chance 1, hostile, released waves and spawn points), short of the kill total of {total}");
        }

        private string RouteNames() => level.Routes.Count == 0 ? "none" : string.Join(", ", level.Routes.Select(r => r.Name));

        private static string Shown(Vector2 p) => FormattableString.Invariant($"[{p.X:0.##}, {p.Y:0.##}]");
    }
}
