using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// Finds what overlaps each trigger after a step (tree query, then an exact overlap test) and reports the
/// pairs that were not overlapping the step before. Querying sees kinematic bodies too, which contact
/// events would not report.
/// </summary>
internal sealed class TriggerTracker
{
    // Room for every car inside a checkpoint or two at once, so the first pass through one makes nothing.
    private const int OverlapRoom = 64;
    private readonly List<Collider> _triggers = new();
    private HashSet<(Collider Trigger, Collider Other)> _previous = new(OverlapRoom);
    private HashSet<(Collider Trigger, Collider Other)> _current = new(OverlapRoom);

    // The runtime makes the pairs' equality comparer on the first look-up that meets a pair; made here, with the world.
    static TriggerTracker() => _ = EqualityComparer<(Collider, Collider)>.Default;

    public void Add(Collider trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    /// <summary>
    /// Tests each trigger against the colliders of moving bodies, and a trigger on a moving body also
    /// against static boxes, spheres and capsules; two static colliders never report.
    /// </summary>
    public void Detect(List<PhysicsBody> moving, List<Collider> convex, LayerFilter layers, List<PhysicsReport> reports)
    {
        _current.Clear();
        foreach (var trigger in _triggers)
        {
            var self = trigger.Attached;
            if (self == null) continue;
            foreach (var body in moving)
                if (body != self)
                    foreach (var other in body.Colliders) Test(trigger, other, layers, reports);
            if (!self.IsStatic)
                foreach (var other in convex)
                    if (other.Attached is { IsStatic: true }) Test(trigger, other, layers, reports);
        }
        (_previous, _current) = (_current, _previous);
    }

    private void Test(Collider trigger, Collider other, LayerFilter layers, List<PhysicsReport> reports)
    {
        if (other.IsTrigger || other.Attached == null || !layers.Collide(trigger.Owner.Layer, other.Owner.Layer)) return;
        // The bounds test first: most pairs are far apart, and it is cheaper than the set look-up.
        if (!AnyShapesOverlap(trigger, other)) return;
        var key = (trigger, other);
        if (_current.Contains(key)) return;
        _current.Add(key);
        if (_previous.Contains(key)) return;
        reports.Add(new PhysicsReport(PhysicsReportKind.TriggerEntry, trigger, other, null));
        reports.Add(new PhysicsReport(PhysicsReportKind.TriggerEntry, other, trigger, null));
    }

    private static bool AnyShapesOverlap(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            var boxA = sa.WorldBoundingBox;
            foreach (var sb in b.Shapes)
            {
                var boxB = sb.WorldBoundingBox;
                if (JBoundingBox.Disjoint(boxA, boxB)) continue;
                if (Overlaps(sa, a.Attached!, sb, b.Attached!)) return true;
            }
        }
        return false;
    }

    private static bool Overlaps(RigidBodyShape a, PhysicsBody bodyA, RigidBodyShape b, PhysicsBody bodyB)
    {
        JQuaternion oa = bodyA.Native.Orientation, ob = bodyB.Native.Orientation;
        JVector pa = bodyA.Native.Position, pb = bodyB.Native.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Forgets the overlaps of a collider that left the world, so that coming back counts as entering.</summary>
    public void Forget(Collider collider)
    {
        if (_previous.Count == 0) return;
        // Gathered first into a kept list: a filter closing over the collider would be a new object each time.
        _forgotten.Clear();
        foreach (var pair in _previous)
            if (pair.Trigger == collider || pair.Other == collider) _forgotten.Add(pair);
        foreach (var pair in _forgotten) _previous.Remove(pair);
    }

    private readonly List<(Collider Trigger, Collider Other)> _forgotten = new(OverlapRoom);
}
