namespace Host;

/// <summary>One loaded scene: its number in the scene list, its name and the roots it owns.</summary>
public sealed class Scene
{
    private readonly long _loadBegan = System.Diagnostics.Stopwatch.GetTimestamp();

    internal Scene(int index, string name)
    {
        Index = index;
        Name = name;
    }

    /// <summary>Real time since this scene's load began (its builder's first step), for the log.</summary>
    public TimeSpan SinceLoadBegan => System.Diagnostics.Stopwatch.GetElapsedTime(_loadBegan);

    public int Index { get; }
    public string Name { get; }
    internal List<SceneObject> Roots { get; } = new();
    public IReadOnlyList<SceneObject> RootObjects => Roots;
}
