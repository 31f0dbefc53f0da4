using Host;

namespace App.Scenes.Levels;

/// <summary>The levels in level-number order: map k's chase level is level 2k, its lap race level 2k + 1.</summary>
public static class LevelCatalog
{
    /// <summary>One level: its number, scene name, map, and its builder in steps (<paramref name="Steps"/> of them).</summary>
    public sealed record Level(int NumLevel, string Name, int Map, bool LapRace, int Steps, Func<GameHost, IEnumerable<SceneStep>> Build)
    {
        /// <summary>Builds the whole level at once.</summary>
        public void BuildNow(GameHost host)
        {
            foreach (var _ in Build(host)) { }
        }
    }

    public static readonly IReadOnlyList<Level> Levels = MapCatalog.Maps.SelectMany(LevelsOf).ToList();

    /// <summary>The scene name of a map's chase level; the first map's keeps the name of the game's first level.</summary>
    public static string ChaseName(MapDefinition map) => map.Number == 0 ? ChaseLevel.SceneName : map.Name + "Chase";

    public static string LapRaceName(MapDefinition map) => map.Name + "Race";

    private static IEnumerable<Level> LevelsOf(MapDefinition map)
    {
        int number = map.Number;
        yield return new Level(map.ChaseLevel, ChaseName(map), number, false, ChaseLevel.StepCount,
            host => ChaseLevel.Steps(host, new ChaseLevel.Options(Map: number)));
        yield return new Level(map.LapRaceLevel, LapRaceName(map), number, true, LapRaceLevel.StepCount,
            host => LapRaceLevel.Steps(host, number));
    }
}
