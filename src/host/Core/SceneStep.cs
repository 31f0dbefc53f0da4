namespace Host;

/// <summary>
/// What a stepped scene builder yields after each piece of its work. <see cref="Done"/> ends a step on the
/// frame thread; <see cref="After"/> hands over work that runs off the frame thread (meshes, colliders, pictures
/// that touch no host state): the load goes on drawing frames until it has finished, then counts the step.
/// </summary>
public readonly struct SceneStep
{
    private SceneStep(Task? work) => Work = work;

    internal Task? Work { get; }

    /// <summary>One step of the build is done.</summary>
    public static SceneStep Done => default;

    /// <summary>The step is done once <paramref name="work"/> has finished; a failed task fails the load.</summary>
    public static SceneStep After(Task work) => new(work);
}
