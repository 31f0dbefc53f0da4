using System.Numerics;

namespace App;

/// <summary>
/// The driving build of one car: mass, body box and wheel layout. The car's origin is its centre of mass;
/// forward is -Z. Defaults describe a mid-size sports car.
/// </summary>
public sealed record CarRigSettings
{
    public float Mass { get; init; } = 1400f;

    /// <summary>Full size of the body's box collider.</summary>
    public Vector3 BodySize { get; init; } = new(1.9f, 1.1f, 4.4f);

    /// <summary>Centre of the body box relative to the centre of mass (the mass sits low in the body).</summary>
    public Vector3 BodyCenter { get; init; } = new(0f, 0.2f, 0f);

    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Distance from the centre line to each wheel.</summary>
    public float HalfTrack { get; init; } = 0.82f;
    public float FrontAxle { get; init; } = -1.35f;
    public float RearAxle { get; init; } = 1.3f;

    /// <summary>Height of the suspension mounts relative to the centre of mass.</summary>
    public float MountHeight { get; init; } = 0f;
    public bool FourWheelDrive { get; init; }

    public float TopSpeed { get; init; } = 160f;
    public float MaxEngineTorque { get; init; } = 1800f;
    public float MaxEngineRpm { get; init; } = 5500f;
    public float MinEngineRpm { get; init; } = 1100f;
}
