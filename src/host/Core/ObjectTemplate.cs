using System.Numerics;

namespace Host;

/// <summary>
/// A stored description of an object tree. Cloning builds a fresh tree at a position and rotation; the
/// builder fills the root with children, components and designer values, and the creation handlers of
/// everything it built run before <see cref="Clone"/> returns.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Clone(GameHost host, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using var build = host.BeginBuild();
        var root = host.CreateObject(Name);
        if (parent != null) root.SetParent(parent, keepWorld: false);
        root.Position = position;
        root.Rotation = rotation;
        _build(root);
        return root;
    }

    public SceneObject Clone(GameHost host) => Clone(host, Vector3.Zero, Quaternion.Identity);

    private SceneObject? _preview;

    /// <summary>
    /// A component of the template's root as the builder configures it, read without putting anything in
    /// a scene: the tree is built once into a private host and no handler of it ever runs.
    /// </summary>
    public T? Peek<T>() where T : class
    {
        _preview ??= BuildPreview();
        return _preview.GetComponent<T>();
    }

    private SceneObject BuildPreview()
    {
        var current = GameHost.Current;
        try
        {
            var scratch = new GameHost();
            // The scope is never closed, so creation (and every later moment) never runs on the preview.
            scratch.BeginBuild();
            var root = scratch.CreateObject(Name);
            _build(root);
            return root;
        }
        finally
        {
            GameHost.MakeCurrent(current);
        }
    }

    public override string ToString() => Name;
}
