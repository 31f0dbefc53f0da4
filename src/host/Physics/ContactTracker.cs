using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Host;

/// <summary>
/// Turns the physics library's per-shape contacts into collision-start and continuing-contact reports per
/// pair of bodies. The library has no "still touching" event, so every step walks the contacts of each
/// moving body; the pre-step velocities give the impact velocity of a new pair.
/// </summary>
internal sealed class ContactTracker
{
    // Room for a pile-up of a dozen cars from the start, so the first crashes of a race grow nothing.
    private const int PairsAtStart = 64;
    private readonly Dictionary<(ulong, ulong), ContactPair> _pairs = new(PairsAtStart);
    private readonly List<ContactPair> _ordered = new(PairsAtStart);
    private readonly List<ContactPair> _fresh = new(PairsAtStart);
    private readonly Stack<ContactPair> _spare = new(PairsAtStart);
    private readonly Dictionary<ulong, Collider> _colliderByShape;

    public ContactTracker(Dictionary<ulong, Collider> colliderByShape) => _colliderByShape = colliderByShape;

    // Made with the first world of a process, not on its first contact: the pairs' order and key comparer.
    private static readonly Comparison<ContactPair> ByBodies = static (x, y) => x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id);

    static ContactTracker()
    {
        _ = EqualityComparer<(ulong, ulong)>.Default;
        // A pair key's parts are compared with the runtime's comparer of their own type, made on the first match.
        _ = EqualityComparer<ulong>.Default;
    }

    /// <summary>Spare pairs and table room kept for each moving body, so a pile-up of the cars in a level makes none.</summary>
    internal const int PairsPerBody = 4;

    private int _liveBodies;

    /// <summary>Spare pairs waiting to be used; for tests and tools.</summary>
    public int SparePairs => _spare.Count;

    /// <summary>Tops the spare pairs and the tables up for one more moving body; called while a level is built.</summary>
    public void AddMovingBody(List<PhysicsReport> reports)
    {
        _liveBodies++;
        int pairs = _liveBodies * PairsPerBody;
        while (_spare.Count + _pairs.Count < pairs) _spare.Push(new ContactPair());
        _pairs.EnsureCapacity(pairs);
        if (_ordered.Capacity < pairs) _ordered.Capacity = pairs;
        if (_fresh.Capacity < pairs) _fresh.Capacity = pairs;
        if (reports.Capacity < 2 * pairs) reports.Capacity = 2 * pairs;
    }

    /// <summary>A moving body given back; its spare pairs stay for the bodies made next.</summary>
    public void RemoveMovingBody()
    {
        if (_liveBodies > 0) _liveBodies--;
    }

    public void Detect(List<PhysicsBody> moving, long step, List<PhysicsReport> reports)
    {
        foreach (var body in moving) CollectPairs(body, step);
        AppendFreshInStableOrder();
        ReportAndPrune(step, reports);
    }

    private void CollectPairs(PhysicsBody body, long step)
    {
        foreach (var arbiter in body.Native.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            int points = CountPoints(data.UsageMask);
            if (points == 0) continue;
            var otherNative = ReferenceEquals(arbiter.Body1, body.Native) ? arbiter.Body2 : arbiter.Body1;
            if (otherNative.Tag is not PhysicsBody other) continue;
            if (!other.IsStatic && other.Id < body.Id) continue; // the other body's walk reports this pair
            Touch(body, other, data.Key, ReferenceEquals(arbiter.Body1, body.Native), points, step);
        }
    }

    private void Touch(PhysicsBody body, PhysicsBody other, ArbiterKey key, bool bodyIsFirst, int points, long step)
    {
        var id = (body.Id, other.Id);
        if (!_pairs.TryGetValue(id, out var pair))
        {
            var mine = ColliderOf(body, bodyIsFirst ? key.Key1 : key.Key2);
            var theirs = ColliderOf(other, bodyIsFirst ? key.Key2 : key.Key1);
            if (mine == null || theirs == null) return;
            if (_spare.TryPop(out var spare))
            {
                spare.Reuse(body, other, mine, theirs);
                pair = spare;
            }
            else pair = new ContactPair(body, other, mine, theirs);
            _pairs.Add(id, pair);
            _fresh.Add(pair);
        }
        if (pair.SeenStep != step)
        {
            pair.SeenStep = step;
            pair.Count = 0;
        }
        pair.Count += points;
    }

    private Collider? ColliderOf(PhysicsBody body, ulong shapeId)
    {
        if (body.Colliders.Count == 1) return body.Colliders[0];
        return _colliderByShape.GetValueOrDefault(shapeId);
    }

    private void AppendFreshInStableOrder()
    {
        if (_fresh.Count == 0) return;
        // The library's contact sets are hashed by reference, so their order changes from run to run.
        _fresh.Sort(ByBodies);
        _ordered.AddRange(_fresh);
        _fresh.Clear();
    }

    private void ReportAndPrune(long step, List<PhysicsReport> reports)
    {
        int kept = 0;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var pair = _ordered[i];
            if (pair.SeenStep != step || pair.A.Native.World == null)
            {
                _pairs.Remove((pair.A.Id, pair.B.Id));
                // Its reports were read inside the handlers of earlier steps; none is pending now.
                _spare.Push(pair);
                continue;
            }
            _ordered[kept++] = pair;
            Report(pair, reports);
        }
        _ordered.RemoveRange(kept, _ordered.Count - kept);
    }

    private static void Report(ContactPair pair, List<PhysicsReport> reports)
    {
        bool starting = !pair.Started;
        pair.Started = true;
        var va = starting ? pair.A.PreStepVelocity : VelocityOf(pair.A.Native);
        var vb = starting ? pair.B.PreStepVelocity : VelocityOf(pair.B.Native);
        pair.ForA.RelativeVelocity = vb - va;
        pair.ForB.RelativeVelocity = va - vb;
        pair.ForA.ContactCount = pair.Count;
        pair.ForB.ContactCount = pair.Count;
        var kind = starting ? PhysicsReportKind.CollisionStart : PhysicsReportKind.CollisionContinue;
        reports.Add(new PhysicsReport(kind, pair.ColliderA, pair.ColliderB, pair.ForA));
        reports.Add(new PhysicsReport(kind, pair.ColliderB, pair.ColliderA, pair.ForB));
    }

    private static Vector3 VelocityOf(JBody body) => body.MotionType == MotionType.Static ? Vector3.Zero : body.Velocity.ToV();

    private static int CountPoints(uint usageMask) => System.Numerics.BitOperations.PopCount(usageMask & ContactData.MaskContactAll);

    public void Clear()
    {
        _pairs.Clear();
        _ordered.Clear();
        _fresh.Clear();
    }
}
