using System.Numerics;

namespace Host;

/// <summary>One wheel of a <see cref="VehicleController"/>, as the drawing code needs it.</summary>
public sealed class VehicleWheel
{
    public VehicleWheel(Vector3 localPosition, float radius, bool steers, bool driven)
    {
        LocalPosition = localPosition;
        Radius = radius;
        Steers = steers;
        Driven = driven;
    }

    /// <summary>Where the suspension is mounted, in the car's local space (wheel centre at rest length).</summary>
    public Vector3 LocalPosition { get; }
    public float Radius { get; }
    public bool Steers { get; }
    public bool Driven { get; }

    /// <summary>Rolling angle in degrees, growing as the car drives forward.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Steering angle in degrees, + = right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>How far the spring is pushed in, metres; 0 when the wheel hangs free.</summary>
    public float Compression { get; internal set; }

    public bool Grounded { get; internal set; }
}
