namespace Host;

/// <summary>The game's scenes, numbered by their position; each has a name and a builder that fills it.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, Action<GameHost> Build)> _entries = new();

    public int Count => _entries.Count;

    public SceneList Add(string name, Action<GameHost> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene \"{name}\" is listed twice");
        _entries.Add((name, build));
        return this;
    }

    public string NameOf(int index) => _entries[index].Name;

    internal Action<GameHost> BuilderOf(int index) => _entries[index].Build;

    /// <summary>The number of the scene called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Name == name) return i;
        return -1;
    }

    public bool Contains(int index) => index >= 0 && index < _entries.Count;
}
