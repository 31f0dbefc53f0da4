using System.Runtime.CompilerServices;

namespace Host;

/// <summary>The vehicle package's per-host registry: the active chase camera, the player's car and the fixed-camera point.</summary>
public sealed class VehicleRegistry
{
    private static readonly ConditionalWeakTable<GameHost, VehicleRegistry> Registries = new();

    private ChaseCamera? _activeCamera;
    private VehicleController? _playerVehicle;
    private SceneObject? _fixedCameraPoint;

    public static VehicleRegistry Of(GameHost host) => Registries.GetValue(host, static _ => new VehicleRegistry());

    /// <summary>The chase camera that follows cars; empty once its object is destroyed.</summary>
    public ChaseCamera? ActiveCamera
    {
        get => _activeCamera.IsLive() ? _activeCamera : null;
        set => _activeCamera = value;
    }

    public VehicleController? PlayerVehicle
    {
        get => _playerVehicle.IsLive() ? _playerVehicle : null;
        set => _playerVehicle = value;
    }

    public SceneObject? FixedCameraPoint
    {
        get => _fixedCameraPoint.IsLive() ? _fixedCameraPoint : null;
        set => _fixedCameraPoint = value;
    }
}
