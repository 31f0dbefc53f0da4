using App.Scenes;
using Game;

namespace Bench;

/// <summary>A scene the window benchmarks load, under the label they print, with the garage car selected first.</summary>
internal sealed record BenchScene(string Label, string Scene, int Car)
{
    /// <summary>The scenes every window figure is given for: the chase as racer and as police, and the showroom.</summary>
    public static readonly BenchScene[] Real =
    [
        new("chase, racer", ChaseLevel.SceneName, 0),
        new("chase, police", ChaseLevel.SceneName, 1),
        new("showroom", Showroom.SceneName, 0),
    ];
}
