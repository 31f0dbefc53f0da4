/*
 * Applies named changes to a small object tree and compares the poses the host reports with ones
 * recomputed from local values. Changes feeds names to the theories, Apply turns a name into an
 * edit, and Fresh supplies the expected pose, so a new name needs a matching case in Apply. The
 * order of reads and edits matters, because reading a pose is what fills the caches under test. A
 * last test checks TransformVersion, which must differ after a move for the moved object and those
 * below it.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Core;

/// <summary>
/// World poses are kept between reads; every change up the chain must reach every object below it, whatever
/// was read in between. Each case reads all poses (filling the caches), makes one change, then compares every
/// object with its pose worked out afresh from the local values.
/// </summary>
public class TransformCacheTests
{
    // root -> mid -> leaf -> tip, and a separate root "other" with one child.
    private sealed record Rig(SceneObject Root, SceneObject Mid, SceneObject Leaf, SceneObject Tip, SceneObject Other, SceneObject OtherChild)
    {
        /// <summary>
        /// The version test compares arrays by position, so its expected flags depend on this
        /// order.
        /// </summary>
        public SceneObject[] All => [Root, Mid, Leaf, Tip, Other, OtherChild];
    }

    /// <summary>
    /// Mixes turns and uneven offsets with scales other than 1, so that a parent's scale or turn
    /// left out of a child's pose shows up. For example, otherChild sits 2 along x under a scale of
    /// 0.5, so its world position is (-5 + 1, 0, 5) = (-4, 0, 5).
    /// </summary>
    private static Rig Build()
    {
        var host = new GameHost();
        var root = host.CreateObject("root");
        root.Position = new Vector3(3, 1, -2);
        root.EulerAngles = new Vector3(0, 30, 0);
        var mid = root.CreateChild("mid", new Vector3(0, 2, -4));
        mid.LocalEulerAngles = new Vector3(10, 0, 5);
        var leaf = mid.CreateChild("leaf", new Vector3(1, 0, 0));
        leaf.LocalScale = new Vector3(2, 2, 2);
        var tip = leaf.CreateChild("tip", new Vector3(0, 0, -1));
        var other = host.CreateObject("other");
        other.Position = new Vector3(-5, 0, 5);
        other.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var otherChild = other.CreateChild("otherChild", new Vector3(2, 0, 0));
        return new Rig(root, mid, leaf, tip, other, otherChild);
    }

    public static TheoryData<string> Changes => new()
    {
        "move root", "turn root", "scale root", "move mid", "turn leaf", "scale leaf",
        "world move of tip", "world turn of mid", "reparent mid keeping world", "reparent mid keeping local",
        "unparent leaf", "destroy mid", "sibling order",
    };

    private static void Apply(Rig r, string change)
    {
        switch (change)
        {
            case "move root": r.Root.Position += new Vector3(4, 0, 1); break;
            case "turn root": r.Root.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f); break;
            case "scale root": r.Root.LocalScale = new Vector3(1, 3, 1); break;
            case "move mid": r.Mid.LocalPosition += new Vector3(0, 0, 2); break;
            case "turn leaf": r.Leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f); break;
            case "scale leaf": r.Leaf.LocalScale = new Vector3(1, 1, 0.25f); break;
            case "world move of tip": r.Tip.Position = new Vector3(7, 7, 7); break;
            case "world turn of mid": r.Mid.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f); break;
            case "reparent mid keeping world": r.Mid.SetParent(r.OtherChild); break;
            case "reparent mid keeping local": r.Mid.SetParent(r.OtherChild, keepWorld: false); break;
            case "unparent leaf": r.Leaf.SetParent(null); break;
            // The frame lets the destruction run its course. The destroyed objects stay in the
            // rig, so their poses are still read and compared afterwards.
            case "destroy mid": r.Mid.Destroy(); r.Root.Host.StepFrames(1); break;
            // Adds a child and moves it to the front of mid's children. This alters order only, so
            // the poses of the rig's objects must stay as they were.
            case "sibling order": r.Mid.CreateChild("sibling").SiblingIndex = 0; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>The world pose from the local values up the chain, with nothing kept.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Fresh(SceneObject o)
    {
        if (o.Parent == null) return (o.LocalPosition, o.LocalRotation, o.LocalScale);
        var (pp, pr, ps) = Fresh(o.Parent);
        // The parent's scale applies to the offset first, then its rotation, then its position.
        // Scales multiply per axis, which is what LossyScale is compared with, and normalizing
        // keeps rounding from building up along the chain.
        return (pp + Vector3.Transform(o.LocalPosition * ps, pr), Quaternion.Normalize(pr * o.LocalRotation), ps * o.LocalScale);
    }

    private static void ReadAll(Rig r)
    {
        // The values are thrown away; the reads matter only because they fill the caches.
        foreach (var o in r.All) _ = (o.Position, o.Rotation, o.LossyScale, o.WorldMatrix);
    }

    private static void AssertMatchesFresh(Rig r, string change)
    {
        foreach (var o in r.All)
        {
            var (p, q, s) = Fresh(o);
            Assert.True(Vector3.Distance(p, o.Position) < 1e-4f, $"{change}: {o.Name} at {o.Position}, expected {p}");
            // A quaternion and its negative describe the same turn, so the absolute dot product is
            // compared, and a value near 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(q, o.Rotation)) > 0.99999f, $"{change}: {o.Name} turned {o.Rotation}, expected {q}");
            Assert.True(Vector3.Distance(s, o.LossyScale) < 1e-5f, $"{change}: {o.Name} scaled {o.LossyScale}, expected {s}");
            // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale,
            // then turn, then move. The point (1, 1, 1) is used because it feels a change on any
            // axis.
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.One, m), Vector3.Transform(Vector3.One, o.WorldMatrix)) < 1e-3f, $"{change}: {o.Name} world matrix");
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeReachesEveryObjectBelowIt(string change)
    {
        var r = Build();
        ReadAll(r);
        Apply(r, change);
        AssertMatchesFresh(r, change);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeReachesObjectsReadOnlyInPart(string change)
    {
        // Only the middle of the chain was read: the tip was never refreshed and the root is clean.
        var r = Build();
        _ = r.Mid.Position;
        Apply(r, change);
        // Refreshes part of the chain between the two changes, so the second must pass through a
        // mix of clean and stale objects. For "move root" the same move is simply made twice.
        _ = r.Leaf.Rotation;
        Apply(r, "move root");
        AssertMatchesFresh(r, change);
    }

    [Fact]
    public void VersionChangesBelowAMoveAndNowhereElse()
    {
        var r = Build();
        ReadAll(r);
        var before = r.All.Select(o => o.TransformVersion).ToArray();
        r.Mid.LocalPosition += Vector3.UnitX;
        var after = r.All.Select(o => o.TransformVersion).ToArray();
        // Flags follow the order of All: mid, leaf and tip change, while the root above and the
        // separate tree do not.
        Assert.Equal(new[] { false, true, true, true, false, false }, before.Zip(after, (b, a) => a != b).ToArray());

        // A second move before anything is read must still change the versions a reader last saw.
        ReadAll(r);
        before = r.All.Select(o => o.TransformVersion).ToArray();
        r.Root.Position += Vector3.UnitY;
        // Two moves with no read between them: a version that merely flipped between two values
        // would be back where it began, and a reader would miss the change.
        r.Root.Position += Vector3.UnitY;
        after = r.All.Select(o => o.TransformVersion).ToArray();
        Assert.Equal(new[] { true, true, true, true, false, false }, before.Zip(after, (b, a) => a != b).ToArray());
    }
}
