/*
 * Picks which VehicleController state lights a VehicleLight; Brake is the default.
 */
namespace Host;

public enum VehicleLightKind
{
    Brake,
    Reverse,
    Head,
}
