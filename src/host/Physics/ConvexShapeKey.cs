using System.Numerics;

namespace Host;

internal enum ConvexKind { Box, Sphere, Capsule }

/// <summary>
/// What a convex collider's library shape was built from: its kind, its size (box sides; sphere radius; capsule
/// radius and length) and its place in its body. Keys that match make the same shape, so a kept one can be used again.
/// </summary>
internal readonly record struct ConvexShapeKey(ConvexKind Kind, Vector3 Size, Vector3 Translation, Quaternion Rotation)
{
    // The place is worked out from world poses, so the same collider comes out a few float steps apart at each
    // spot on the map (a step is a quarter of a millimetre two kilometres out): two millimetres, and a few
    // hundredths of a degree, are the same shape.
    private const float Length = 2e-3f, TurnDot = 1f - 1e-7f;

    public bool Matches(in ConvexShapeKey other) =>
        Kind == other.Kind
        && Close(Size, other.Size) && Close(Translation, other.Translation)
        && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) >= TurnDot;

    private static bool Close(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return d.X <= Length && d.Y <= Length && d.Z <= Length;
    }
}
