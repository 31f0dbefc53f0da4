using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Host;

/// <summary>A sphere about the origin as a support map, for overlap queries without allocating a shape.</summary>
internal readonly struct SphereSupport : ISupportMappable
{
    private readonly float _radius;

    public SphereSupport(float radius) => _radius = radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len < 1e-12f ? new JVector(_radius, 0, 0) : direction * (_radius / len);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
