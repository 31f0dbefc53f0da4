using System.Numerics;

namespace Host;

/// <summary>
/// Follows a car: behind and above it in third person, or from a fixed point looking at it. It moves its
/// own object, which carries the camera the renderer draws from. It follows on real time, so slow motion
/// and a frozen world do not freeze the camera.
/// </summary>
public sealed class ChaseCamera : Component
{
    public VehicleController? Target { get; set; }
    public ChaseCameraMode Mode { get; set; } = ChaseCameraMode.ThirdPerson;

    /// <summary>The point the fixed-position mode films from; the registry's fixed-camera point when empty.</summary>
    public SceneObject? FixedPoint { get; set; }

    public float Distance { get; set; } = 7.5f;
    public float Height { get; set; } = 2.8f;
    public float LookHeight { get; set; } = 1.1f;

    /// <summary>How fast the camera closes on its place behind the car, per second.</summary>
    public float Sharpness { get; set; } = 6f;

    public void SetTarget(VehicleController target)
    {
        Target = target;
        Snap();
    }

    protected internal override void OnEnabled()
    {
        var registry = VehicleRegistry.Of(Host);
        registry.ActiveCamera = this;
        if (registry.FixedCameraPoint == null) registry.FixedCameraPoint = Host.CreateObject("Fixed Camera Point");
    }

    protected internal override void OnDisabled()
    {
        var registry = VehicleRegistry.Of(Host);
        if (registry.ActiveCamera == this) registry.ActiveCamera = null;
    }

    protected internal override void OnFrame() => Follow(Time.UnscaledDeltaTime);

    /// <summary>Puts the camera at its place at once, without easing.</summary>
    public void Snap() => Follow(float.PositiveInfinity);

    private void Follow(float dt)
    {
        if (!Target.IsLive()) return;
        var car = Target!.Owner;
        var look = car.Position + MathX.Up * LookHeight;
        if (Mode == ChaseCameraMode.FixedPosition)
        {
            var point = FixedPoint.IsLive() ? FixedPoint : VehicleRegistry.Of(Host).FixedCameraPoint;
            if (point != null) Owner.Position = point.Position;
        }
        else
        {
            var desired = car.Position - FlatForward(car) * Distance + MathX.Up * Height;
            float t = float.IsPositiveInfinity(dt) ? 1f : 1f - MathF.Exp(-Sharpness * Math.Max(0f, dt));
            Owner.Position = Vector3.Lerp(Owner.Position, desired, t);
        }
        Owner.LookAt(look);
    }

    private static Vector3 FlatForward(SceneObject car)
    {
        var f = car.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : MathX.Forward;
    }
}
