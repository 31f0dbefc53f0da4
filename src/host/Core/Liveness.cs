namespace Host;

/// <summary>
/// C# references do not turn null when the host destroys what they point at; this is the one test the
/// game uses wherever a destroyed object must count as empty.
/// </summary>
public static class Liveness
{
    public static bool IsLive(this SceneObject? obj) => obj is { IsDestroyed: false };

    public static bool IsLive(this Component? component) =>
        component is { IsDestroyed: false } && component.Owner is { IsDestroyed: false };
}
