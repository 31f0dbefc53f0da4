namespace Host;

/// <summary>
/// A map marker that follows its target's horizontal position at a fixed height (the target's height when
/// the marker first ran with a target, plus <see cref="HeightOffset"/>), turning with the target's yaw only.
/// </summary>
public sealed class RacerMarker : Component
{
    private bool _hasHeight;
    private float _height;

    public SceneObject? Target { get; set; }
    public float HeightOffset { get; set; }

    protected internal override void OnFrame() => Follow();

    /// <summary>Moves the marker to its target now (it also does so every frame).</summary>
    public void Follow()
    {
        if (!Target.IsLive()) return;
        var target = Target!.Position;
        if (!_hasHeight)
        {
            _hasHeight = true;
            _height = target.Y + HeightOffset;
        }
        Owner.Position = new System.Numerics.Vector3(target.X, _height, target.Z);
        Owner.Rotation = MathX.FromEuler(new System.Numerics.Vector3(0f, Target.EulerAngles.Y, 0f));
    }
}
