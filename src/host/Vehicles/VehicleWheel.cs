using System.Numerics;

namespace Host;

/// <summary>One wheel of a <see cref="VehicleController"/>: its mount and what the drawing code shows of it.</summary>
public sealed class VehicleWheel
{
    public VehicleWheel(Vector3 localPosition, float radius, bool steers, bool driven)
    {
        LocalPosition = localPosition;
        Radius = radius;
        Steers = steers;
        Driven = driven;
    }

    /// <summary>Top of the suspension in the car's local space; the wheel hangs below it by up to the rest length.</summary>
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

    /// <summary>Distance from the mount down to the wheel centre this step.</summary>
    public float SuspensionLength { get; internal set; }

    public bool Grounded { get; internal set; }

    /// <summary>The wheel centre in the car's local space, for drawing.</summary>
    public Vector3 LocalCenter => LocalPosition - new Vector3(0f, SuspensionLength, 0f);
}
