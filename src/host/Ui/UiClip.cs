namespace Host;

/// <summary>
/// A named animation of an object tree: <see cref="Apply"/> poses the animated object at a time between 0 and
/// <see cref="Length"/> seconds (scale, position, colours, whatever the clip animates).
/// </summary>
public sealed record UiClip(string Name, float Length, Action<SceneObject, float> Apply, bool Loop = false);
