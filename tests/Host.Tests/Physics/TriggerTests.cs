/*
 * Passes boxes through a 4 m trigger cube, or moves the cube onto a box, and checks what the
 * contact logs hold afterwards. Each test builds its own host, takes the trigger and its log from
 * TriggerBox, changes positions or velocities, and steps the host so the physics can notice the
 * change before the log is read.
 */
using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The cube reaches 2 m from its position on each axis, so at x = 0 it spans -2 to 2. Its log
    /// is made before any step, so the first overlap is recorded too.
    /// </summary>
    private static (SceneObject Trigger, ContactLog Log) TriggerBox(GameHost host, Vector3 position)
    {
        var obj = host.CreateObject("Trigger");
        obj.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        return (obj, Log(obj));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_through_a_trigger_is_reported_once_to_both_sides(bool kinematic)
    {
        var host = NewHost();
        var (trigger, triggerLog) = TriggerBox(host, new Vector3(0f, 5f, 0f));
        var car = Box(host, "Car", new Vector3(-10f, 5f, 0f), layer: Layers.Cars, gravity: false);
        car.IsKinematic = kinematic;
        car.LinearVelocity = new Vector3(10f, 0f, 0f);
        var carLog = Log(car.Owner);

        host.StepFrames(120); // 20 m: in, through and out of the box

        // Single fails on a second entry as well as on none, so staying inside over many frames
        // must not be reported again.
        var entry = Assert.Single(triggerLog.TriggerEntries);
        Assert.Same(car.Owner, entry.Other.Owner);
        Assert.Same(trigger, Assert.Single(carLog.TriggerEntries).Other.Owner);
        Assert.Empty(triggerLog.Starts);
        // Unhindered, the car ends near x = 10. A car held back by the cube would stay short of
        // its far face at x = 2, well under 8.
        Assert.True(car.Owner.Position.X > 8f, "a trigger must not stop what passes through it");
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_object_is_seen_by_a_trigger()
    {
        var host = NewHost();
        var (_, triggerLog) = TriggerBox(host, new Vector3(0f, 0f, 0f));
        var mover = Box(host, "Traffic", new Vector3(-6f, 0f, 0f), layer: Layers.Obstacles);
        mover.IsKinematic = true;

        // No velocity is set: only the object's position changes, 60 times 0.2 m, taking the box
        // from x = -6 to 6 right through the cube.
        for (int i = 0; i < 60; i++)
        {
            mover.Owner.Position += new Vector3(0.2f, 0f, 0f);
            host.Step(1f / 60f);
        }

        Assert.Same(mover.Owner, Assert.Single(triggerLog.TriggerEntries).Other.Owner);
    }

    [Fact]
    public void Leaving_and_coming_back_counts_as_a_new_entry()
    {
        var host = NewHost();
        var (_, triggerLog) = TriggerBox(host, Vector3.Zero);
        var body = Box(host, "Box", new Vector3(0f, 0f, 0f), gravity: false);
        host.StepFrames(3);
        body.Owner.Position = new Vector3(0f, 30f, 0f);
        // These steps let the physics see the box outside; without them, going up and back would
        // look like one unbroken overlap.
        host.StepFrames(3);
        body.Owner.Position = Vector3.Zero;
        host.StepFrames(3);

        Assert.Equal(2, triggerLog.TriggerEntries.Count);
    }

    [Fact]
    public void A_trigger_moved_by_game_code_reports_where_it_now_stands()
    {
        var host = NewHost();
        var (trigger, triggerLog) = TriggerBox(host, new Vector3(50f, 0f, 0f));
        var body = Box(host, "Parked", Vector3.Zero, gravity: false);
        host.StepFrames(3);
        // An empty log here proves that the entry found later comes from moving the trigger, not
        // from the start.
        Assert.Empty(triggerLog.TriggerEntries);

        trigger.Position = Vector3.Zero;
        host.StepFrames(2);

        Assert.Same(body.Owner, Assert.Single(triggerLog.TriggerEntries).Other.Owner);
    }
}
