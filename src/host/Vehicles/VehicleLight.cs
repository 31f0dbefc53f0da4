namespace Host;

/// <summary>
/// A light of a car, lit from the state of the <see cref="VehicleController"/> above it: brake lights while
/// braking or on the handbrake, reverse lights while in reverse gear, head lights while the engine runs.
/// It sets the intensity of a <see cref="LightSource"/> on its object when there is one.
/// </summary>
public sealed class VehicleLight : Component
{
    private VehicleController? _car;
    private LightSource? _source;

    public VehicleLightKind Kind { get; set; } = VehicleLightKind.Brake;

    /// <summary>0 is off.</summary>
    public float Intensity { get; set; }

    /// <summary>Intensity while lit.</summary>
    public float LitIntensity { get; set; } = 1f;

    protected internal override void OnStart()
    {
        _car = Owner.GetComponentInParent<VehicleController>();
        _source = GetComponent<LightSource>();
    }

    protected internal override void OnFrame()
    {
        if (!_car.IsLive()) return;
        Intensity = IsLit(_car!) ? LitIntensity : 0f;
        if (_source.IsLive()) _source!.Intensity = Intensity;
    }

    private bool IsLit(VehicleController car) => Kind switch
    {
        VehicleLightKind.Brake => car.IsBraking,
        VehicleLightKind.Reverse => car.Gear == -1 && car.EngineRunning,
        _ => car.EngineRunning,
    };
}
