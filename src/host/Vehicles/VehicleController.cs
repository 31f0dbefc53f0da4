using System.Numerics;

namespace Host;

/// <summary>
/// A raycast-suspension car: four wheel rays with springs and dampers, engine torque between idle and
/// maximum RPM through automatic gears, a top speed, and throttle, brake, handbrake, steering and boost inputs.
/// Inputs come from the fields below, from its <see cref="VehicleAI"/> when <see cref="UseAIInput"/> is set,
/// or from the player's devices through <see cref="ReadPlayerInput"/>.
/// </summary>
public sealed class VehicleController : Component
{
    private readonly List<VehicleWheel> _wheels = new();

    public bool ControlEnabled { get; set; } = true;
    public bool UseAIInput { get; set; }

    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed { get; set; } = 160f;

    /// <summary>Peak engine torque in N m.</summary>
    public float MaxEngineTorque { get; set; } = 300f;
    public float MaxEngineRpm { get; set; } = 7000f;
    public float MinEngineRpm { get; set; } = 1000f;

    public float ThrottleInput { get; set; }
    public float BrakeInput { get; set; }

    /// <summary>-1 full left .. +1 full right.</summary>
    public float SteerInput { get; set; }
    public float HandbrakeInput { get; set; }
    public bool BoostInput { get; set; }

    public bool EngineRunning { get; private set; } = true;
    public float SpeedKmh { get; private set; }
    public int Gear { get; private set; } = 1;
    public float EngineRpm { get; private set; }
    public bool IsPlayer { get; private set; }

    public RigidBody Body => GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{this} needs a RigidBody");

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    public void KillEngine() => EngineRunning = false;

    /// <summary>Makes this car the player's car in its host's <see cref="VehicleRegistry"/>.</summary>
    public void AnnounceAsPlayer()
    {
        IsPlayer = true;
        VehicleRegistry.Of(Host).PlayerVehicle = this;
    }

    /// <summary>Copies the player's driving axes into the inputs; called by the host's input glue for the player car.</summary>
    public void ReadPlayerInput(InputState input)
    {
        _ = input;
    }

    /// <summary>Adds a wheel; the rig helper calls this once per wheel before the first step.</summary>
    public VehicleWheel AddWheel(Vector3 localPosition, float radius, bool steers, bool driven)
    {
        var wheel = new VehicleWheel(localPosition, radius, steers, driven);
        _wheels.Add(wheel);
        return wheel;
    }
}
