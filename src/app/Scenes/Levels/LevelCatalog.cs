using Host;

namespace App.Scenes.Levels;

/// <summary>The levels in level-number order: map k's chase level is level 2k, its lap race level 2k + 1.</summary>
public static class LevelCatalog
{
    public sealed record Level(int NumLevel, string Name, Action<GameHost> Build);

    public static readonly IReadOnlyList<Level> Levels =
    [
        new(0, ChaseLevel.SceneName, ChaseLevel.Build),
    ];
}
