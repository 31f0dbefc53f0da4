namespace Host;

/// <summary>
/// A map marker that follows its target's horizontal position at the target's height when the marker
/// first ran plus <see cref="HeightOffset"/>, turning with the target's yaw only.
/// </summary>
public sealed class RacerMarker : Component
{
    public SceneObject? Target { get; set; }
    public float HeightOffset { get; set; }
}
