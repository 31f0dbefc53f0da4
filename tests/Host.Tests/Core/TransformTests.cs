/*
 * Checks that object poses, parenting and the MathX helpers give the expected geometry. The pose
 * tests build a fresh GameHost and read results without stepping a frame, so a pose set on one
 * object must show at once in its children. Vectors are compared by distance through Near and
 * rotations by dot product, because rounding rules out exact equality.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseFollowsItsParent()
    {
        var host = new GameHost();
        var parent = host.CreateObject("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0); // turns forward (-Z) to -X
        // The quarter turn takes (0, 0, -2) to (-2, 0, 0), and adding the parent's (10, 0, 0)
        // gives the world position (8, 0, 0).
        var child = parent.CreateChild("c", new Vector3(0, 0, -2)); // two metres ahead of the parent

        Near(new Vector3(8, 0, 0), child.Position);
        Near(new Vector3(-1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);

        child.Position = new Vector3(10, 5, 0);
        // The world offset from the parent lies on the turn axis Y, so the parent's rotation
        // leaves it unchanged.
        Near(new Vector3(0, 5, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseAndSiblingOrderIsKept()
    {
        var host = new GameHost();
        var a = host.CreateObject("a");
        a.Position = new Vector3(1, 2, 3);
        var b = host.CreateObject("b");
        b.Position = new Vector3(5, 0, 0);
        var c = host.CreateObject("c");

        a.SetParent(b);
        c.SetParent(b);
        Near(new Vector3(1, 2, 3), a.Position);
        Assert.Equal(new[] { 0, 1 }, new[] { a.SiblingIndex, c.SiblingIndex });
        c.SiblingIndex = 0;
        Assert.Same(c, b.GetChild(0));
        Assert.Same(b, a.Root);
        // b is already a's parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(a));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 120, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathX.FromEuler(new Vector3(x, y, z));
        var back = MathX.FromEuler(MathX.ToEuler(q));
        // q and -q are the same rotation, so the sign of the dot product must not matter.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void LookAtTurnsTheForwardAxisToThePoint()
    {
        var host = new GameHost();
        var o = host.CreateObject("o");
        o.Position = new Vector3(1, 0, 1);
        o.LookAt(new Vector3(4, 0, 5));
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), o.Forward);
        Near(Vector3.UnitY, o.Up);
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(5.5f, 2f, 1.5f)]
    public void PingPongIsATriangleWave(float t, float length, float expected) =>
        Assert.Equal(expected, MathX.PingPong(t, length), 4);
}
