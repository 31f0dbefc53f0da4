namespace Host;

/// <summary>
/// The game's scenes, numbered by their position; each has a name and a builder that fills it. A builder
/// either fills its scene in one call or in steps (an iterator yielding <see cref="SceneStep"/>s), which an
/// asynchronous load spreads over frames so the window keeps drawing and the progress follows the work done.
/// </summary>
public sealed class SceneList
{
    private readonly List<Entry> _entries = new();

    internal sealed record Entry(string Name, int Steps, Func<GameHost, IEnumerable<SceneStep>> Build);

    public int Count => _entries.Count;

    /// <summary>A scene built in one call: one step.</summary>
    public SceneList Add(string name, Action<GameHost> build) => Add(name, 1, host => OneStep(host, build));

    /// <summary>
    /// A scene built in steps: <paramref name="build"/> yields after each piece of work, and
    /// <paramref name="steps"/> is how many it yields, against which the load's progress is measured.
    /// </summary>
    public SceneList Add(string name, int steps, Func<GameHost, IEnumerable<SceneStep>> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene \"{name}\" is listed twice");
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps), $"scene \"{name}\" needs at least one step");
        _entries.Add(new Entry(name, steps, build));
        return this;
    }

    public string NameOf(int index) => _entries[index].Name;

    /// <summary>How many steps the scene's builder says it takes.</summary>
    public int StepsOf(int index) => _entries[index].Steps;

    internal Entry EntryOf(int index) => _entries[index];

    /// <summary>The number of the scene called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Name == name) return i;
        return -1;
    }

    public bool Contains(int index) => index >= 0 && index < _entries.Count;

    private static IEnumerable<SceneStep> OneStep(GameHost host, Action<GameHost> build)
    {
        build(host);
        yield return SceneStep.Done;
    }
}
