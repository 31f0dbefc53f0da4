namespace Host;

/// <summary>
/// Follows a car: behind and above it in third person, or from a fixed point looking at it. It moves its
/// own object, which carries the camera the renderer draws from.
/// </summary>
public sealed class ChaseCamera : Component
{
    public VehicleController? Target { get; set; }
    public ChaseCameraMode Mode { get; set; } = ChaseCameraMode.ThirdPerson;
    public SceneObject? FixedPoint { get; set; }

    public void SetTarget(VehicleController target) => Target = target;
}
