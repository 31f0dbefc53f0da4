using System.Numerics;

namespace Host;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. The first enabled directional light lights the scene along its object's forward axis; point
/// lights (car lights) add a glow within <see cref="Range"/>. Intensity 0 is off.
/// </summary>
public sealed class LightSource : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public float Intensity { get; set; } = 1f;
    public Rgba Color { get; set; } = Rgba.White;
    public float Range { get; set; } = 10f;

    public Vector3 Direction => Owner.Forward;
}
