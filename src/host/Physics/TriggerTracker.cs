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
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private HashSet<(Collider Trigger, Collider Other)> _previous = new();
    private HashSet<(Collider Trigger, Collider Other)> _current = new();

    public void Add(Collider trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    public void Detect(DynamicTree tree, LayerFilter layers, List<PhysicsReport> reports)
    {
        _current.Clear();
        foreach (var trigger in _triggers)
        {
            if (trigger.Attached == null) continue;
            foreach (var shape in trigger.Shapes) FindOverlaps(tree, layers, trigger, shape, reports);
        }
        (_previous, _current) = (_current, _previous);
    }

    private void FindOverlaps(DynamicTree tree, LayerFilter layers, Collider trigger, RigidBodyShape shape, List<PhysicsReport> reports)
    {
        _hits.Clear();
        var box = shape.WorldBoundingBox;
        tree.Query(_hits, box);
        var self = trigger.Attached!;
        foreach (var proxy in _hits)
        {
            if (proxy is not IColliderShape tagged || proxy is not RigidBodyShape otherShape) continue;
            var other = tagged.Collider;
            var otherBody = other.Attached;
            if (other.IsTrigger || otherBody == null || otherBody == self) continue;
            if (self.IsStatic && otherBody.IsStatic) continue;
            if (!layers.Collide(trigger.Owner.Layer, other.Owner.Layer)) continue;
            var key = (trigger, other);
            if (_current.Contains(key) || !Overlaps(shape, self, otherShape, otherBody)) continue;
            _current.Add(key);
            if (_previous.Contains(key)) continue;
            reports.Add(new PhysicsReport(PhysicsReportKind.TriggerEntry, trigger, other, null));
            reports.Add(new PhysicsReport(PhysicsReportKind.TriggerEntry, other, trigger, null));
        }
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
        _previous.RemoveWhere(p => p.Trigger == collider || p.Other == collider);
    }
}
