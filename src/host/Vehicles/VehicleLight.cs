namespace Host;

/// <summary>A light of a car: brake lights glow while braking, reverse lights while backing up, head lights while the engine runs.</summary>
public sealed class VehicleLight : Component
{
    public VehicleLightKind Kind { get; set; } = VehicleLightKind.Brake;

    /// <summary>0 is off; 1 is fully lit.</summary>
    public float Intensity { get; set; }
}
