namespace Host;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> is the share of the builder's steps done, and reaches 1
/// only in the frame the new scene replaces the old one. A load that fails (its builder threw) or is
/// overtaken by another load ends with <see cref="Failed"/> set and leaves the current scene in place.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int sceneIndex, string sceneName)
    {
        SceneIndex = sceneIndex;
        SceneName = sceneName;
    }

    public int SceneIndex { get; }
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? FailureReason { get; internal set; }

    /// <summary>Real seconds from the request to the new scene being in place (0 until then).</summary>
    public double Seconds { get; internal set; }
}
