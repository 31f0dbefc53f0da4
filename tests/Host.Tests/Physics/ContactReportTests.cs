using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

public class ContactReportTests
{
    // Two boxes without gravity close head on; the threshold of damage is a squared closing speed of 50.
    [Theory]
    [InlineData(3f, 3f, false)]
    [InlineData(3.5f, 3.5f, false)]
    [InlineData(3.6f, 3.5f, true)]
    [InlineData(8f, 0f, true)]
    [InlineData(20f, 15f, true)]
    public void Collision_start_carries_the_closing_velocity(float speedA, float speedB, bool aboveThreshold)
    {
        var host = NewHost();
        var a = Box(host, "A", new Vector3(-3f, 5f, 0f), gravity: false);
        var b = Box(host, "B", new Vector3(3f, 5f, 0f), gravity: false);
        a.LinearVelocity = new Vector3(speedA, 0f, 0f);
        b.LinearVelocity = new Vector3(-speedB, 0f, 0f);
        var logA = Log(a.Owner);
        var logB = Log(b.Owner);

        host.StepFrames(90);

        var startA = Assert.Single(logA.Starts);
        var startB = Assert.Single(logB.Starts);
        Assert.Same(b.Owner, startA.Other.Owner);
        Assert.Same(a.Owner, startB.Other.Owner);
        float closing = speedA + speedB;
        Assert.Equal(-closing, startA.RelativeVelocity.X, 3);
        Assert.Equal(closing, startB.RelativeVelocity.X, 3);
        Assert.Equal(aboveThreshold, startA.RelativeVelocity.LengthSquared() > 50f);
    }

    // Unit boxes 0.9 apart in a cube: each box's bounds overlap those of all its neighbours, across faces, edges
    // and corners. A cube of 5 makes 1,036 such pairs, more than the pair set's first size holds, so it grows
    // while they join; every box must still meet each box beside it face to face.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_face_to_face_pair_of_a_packed_cube_of_bodies_collides(int side)
    {
        var host = NewHost();
        var cells = CubeCells(side);
        var bodies = cells.Select(c => Box(host, $"Box {c}", Packed(c), gravity: false)).ToList();
        var logs = bodies.Select(b => Log(b.Owner)).ToList();

        host.StepFrames(1);

        AssertEveryBoxMetThoseBesideIt(cells, logs);
    }

    private static List<(int X, int Y, int Z)> CubeCells(int side)
    {
        var cells = new List<(int X, int Y, int Z)>();
        for (int x = 0; x < side; x++)
            for (int y = 0; y < side; y++)
                for (int z = 0; z < side; z++) cells.Add((x, y, z));
        return cells;
    }

    private static Vector3 Packed((int X, int Y, int Z) c) => new Vector3(c.X, c.Y + 5f, c.Z) * 0.9f;

    private static void AssertEveryBoxMetThoseBesideIt(List<(int X, int Y, int Z)> cells, List<ContactLog> logs)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            var beside = cells.Where(o => Math.Abs(o.X - c.X) + Math.Abs(o.Y - c.Y) + Math.Abs(o.Z - c.Z) == 1).Select(o => $"Box {o}");
            var met = logs[i].Starts.Select(s => s.Other.Owner.Name).ToHashSet();
            Assert.All(beside, name => Assert.Contains(name, met));
        }
    }

    // The packed cube grows the library's pair set to its large size; once the boxes are scattered the set
    // is made small again, and packed anew every pair must still be found in it.
    [Fact]
    public void Pair_set_shrinks_after_a_crowd_scatters_and_still_finds_every_pair_when_it_packs_again()
    {
        var host = NewHost();
        var cells = CubeCells(5);
        var bodies = cells.Select(c => Box(host, $"Box {c}", Packed(c), gravity: false)).ToList();
        host.StepFrames(1);
        int crowded = host.Physics.PairSetSlots;
        Assert.True(crowded > 4096, $"the cube should have grown the pair set, it has {crowded} slots");

        for (int i = 0; i < bodies.Count; i++) bodies[i].Owner.Position = new Vector3(i * 10f, 5f, 200f);
        host.StepFrames(2);
        Assert.Equal(1024, host.Physics.PairSetSlots);

        var logs = bodies.Select(b => Log(b.Owner)).ToList();
        for (int i = 0; i < bodies.Count; i++) bodies[i].Owner.Position = Packed(cells[i]);
        host.StepFrames(1);
        AssertEveryBoxMetThoseBesideIt(cells, logs);
    }

    // Pairs of overlapping boxes drive apart, then back through each other. The library looked for separated pairs
    // in one slot of its set in 128 a step, so separated pairs stayed some two seconds and were tested every step;
    // now they leave within a few steps, and those that meet again are found again.
    [Fact]
    public void Pairs_that_separate_leave_the_pair_set_soon_and_collide_again_when_they_meet()
    {
        var host = NewHost();
        const int Couples = 12;
        var couples = Enumerable.Range(0, Couples).Select(i =>
            (A: Box(host, $"A{i}", new Vector3(i * 50f, 5f, -0.45f), gravity: false),
             B: Box(host, $"B{i}", new Vector3(i * 50f, 5f, 0.45f), gravity: false))).ToList();
        host.StepFrames(1);
        Assert.Equal(Couples, host.Physics.PairSetCount);

        foreach (var (a, b) in couples) Drive(a, b, 8f);
        host.StepFrames(40);
        Assert.Equal(0, host.Physics.PairSetCount);

        var logs = couples.Select(c => Log(c.A.Owner)).ToList();
        foreach (var (a, b) in couples) Drive(a, b, -8f);
        host.StepFrames(60);
        for (int i = 0; i < Couples; i++) Assert.Contains(logs[i].Starts, s => s.Other.Owner == couples[i].B.Owner);
    }

    private static void Drive(RigidBody a, RigidBody b, float apart)
    {
        a.LinearVelocity = new Vector3(0f, 0f, -apart);
        b.LinearVelocity = new Vector3(0f, 0f, apart);
    }

    // Reports go only to components with a handler of their own; one inherited from a base counts as theirs.
    // A box runs into another and on into a trigger beyond it, watched by a component that takes one kind of report.
    [Theory]
    [InlineData("start")]
    [InlineData("continue")]
    [InlineData("trigger")]
    public void A_report_reaches_a_handler_inherited_from_a_base_component(string kind)
    {
        var host = NewHost();
        var moving = Box(host, "Moving", new Vector3(-3f, 5f, 0f), gravity: false);
        Box(host, "Still", new Vector3(0f, 5f, 0f), mass: 1000f, gravity: false);
        var trigger = host.CreateObject("Trigger");
        trigger.Position = new Vector3(0f, 5f, 3f);
        var zone = trigger.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2f, 2f, 2f);
        zone.IsTrigger = true;
        moving.Owner.AddComponent<BoxCollider>(); // a component on the same object that takes no reports
        InheritedHandler watcher = kind switch
        {
            "start" => moving.Owner.AddComponent<InheritedStart>(),
            "continue" => moving.Owner.AddComponent<InheritedContinue>(),
            _ => moving.Owner.AddComponent<InheritedTrigger>(),
        };
        moving.LinearVelocity = new Vector3(6f, 0f, 0f);
        host.StepFrames(30);
        moving.Owner.Position = new Vector3(0f, 5f, 3f);
        host.StepFrames(5);

        Assert.Contains(watcher.Seen, name => name == (kind == "trigger" ? "Trigger" : "Still"));
    }

    private abstract class InheritedHandler : Component
    {
        public List<string> Seen { get; } = new();
    }

    private abstract class StartHandler : InheritedHandler
    {
        protected override void OnCollisionStart(Collision collision) => Seen.Add(collision.Collider.Owner.Name);
    }

    private abstract class ContinueHandler : InheritedHandler
    {
        protected override void OnCollisionContinue(Collision collision) => Seen.Add(collision.Collider.Owner.Name);
    }

    private abstract class TriggerHandler : InheritedHandler
    {
        protected override void OnTriggerEntry(Collider other) => Seen.Add(other.Owner.Name);
    }

    private sealed class InheritedStart : StartHandler;

    private sealed class InheritedContinue : ContinueHandler;

    private sealed class InheritedTrigger : TriggerHandler;

    // The tracker keeps ended pairs for reuse: a later pair must start afresh, with its own collider and speed.
    [Fact]
    public void A_pair_that_starts_after_another_ended_reports_its_own_start()
    {
        var host = NewHost();
        var a = Box(host, "A", new Vector3(0f, 5f, 0f), mass: 1000f, gravity: false);
        var b = Box(host, "B", new Vector3(-3f, 5f, 0f), gravity: false);
        var c = Box(host, "C", new Vector3(40f, 5f, 3f), gravity: false);
        var log = Log(a.Owner);
        b.LinearVelocity = new Vector3(6f, 0f, 0f);
        host.StepFrames(40);
        Assert.Same(b.Owner, Assert.Single(log.Starts).Other.Owner);

        b.Owner.Position = new Vector3(-40f, 5f, -40f);
        b.LinearVelocity = Vector3.Zero;
        host.StepFrames(5);
        int continues = log.Continues.Count;
        c.Owner.Position = a.Owner.Position + new Vector3(0f, 0f, 3f);
        c.LinearVelocity = new Vector3(0f, 0f, -9f);
        host.StepFrames(40);

        Assert.Equal(2, log.Starts.Count);
        var start = log.Starts[1];
        Assert.Same(c.Owner, start.Other.Owner);
        Assert.True(start.RelativeVelocity.Z < -8f, $"closing velocity {start.RelativeVelocity}");
        var after = log.Continues.Skip(continues).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, k => Assert.Same(c.Owner, k.Other.Owner));
        Assert.All(after, k => Assert.True(k.Step > start.Step));
    }

    [Fact]
    public void Continuing_contact_is_reported_on_every_step_while_touching_and_stops_after()
    {
        var host = NewHost();
        var ground = Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 0.6f, 0f));
        var log = Log(box.Owner);
        var groundLog = Log(ground);

        host.StepFrames(60);
        var start = Assert.Single(log.Starts);
        Assert.Same(ground, start.Other.Owner);
        Assert.Single(groundLog.Starts);
        var steps = log.Continues.Select(c => c.Step).ToArray();
        Assert.Equal(Enumerable.Range((int)start.Step + 1, (int)(host.Physics.StepCount - start.Step)).Select(s => (long)s), steps);
        Assert.All(log.Continues, c => Assert.True(c.Contacts >= 1));

        box.Owner.Position = new Vector3(0f, 20f, 0f);
        host.StepFrames(2);
        int continuesAfterLift = log.Continues.Count;
        host.StepFrames(10);
        Assert.Equal(continuesAfterLift, log.Continues.Count);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_side_still_hears()
    {
        var host = NewHost();
        var ground = Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 0.6f, 0f));
        box.Owner.AddComponent<ThrowingHandler>();
        var log = Log(box.Owner);
        var groundLog = Log(ground);

        host.StepFrames(30);

        Assert.Single(log.Starts);
        Assert.Single(groundLog.Starts);
        Assert.True(host.HandlerFailures >= 1);
    }

    private sealed class ThrowingHandler : Component
    {
        protected override void OnCollisionStart(Collision collision) => throw new InvalidOperationException("boom");
    }
}
