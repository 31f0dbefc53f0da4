/*
 * Checks when a resting body falls asleep and what wakes it: game code, a collision or losing its
 * floor. Most tests start from RestingBox, step until the box sleeps, and assert IsSleeping before
 * the disturbance; without that assertion a body that never slept would pass as woken.
 */
using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

public class SleepTests
{
    private static RigidBody RestingBox(GameHost host, bool sleeps)
    {
        Ground(host);
        // The box is 1 high with its centre at 0.5, so it starts touching the ground and has no
        // fall to settle from.
        var box = Box(host, "Resting", new Vector3(0f, 0.5f, 0f), mass: 500f, layer: Layers.Obstacles, size: new Vector3(2f, 1f, 4f));
        box.SleepsWhenResting = sleeps;
        return box;
    }

    private static void OnePhysicsStep(GameHost host)
    {
        // One host step need not advance the physics, so frames are run until the step count
        // changes. The loop relies on the host's physics running; otherwise it would not end.
        long before = host.Physics.StepCount;
        while (host.Physics.StepCount == before) host.Step(1f / 60f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_body_allowed_to_sleep_dozes_off_once_it_has_rested(bool allowed)
    {
        var host = NewHost();
        var box = RestingBox(host, allowed);

        host.StepFrames(120);

        Assert.Equal(allowed, box.IsSleeping);
        // The height confirms the box is still lying on the ground in both cases, to one decimal
        // place.
        Assert.Equal(0.5f, box.Owner.Position.Y, 1);
    }

    public static TheoryData<string> WakeUps => new() { "velocity", "impulse", "moved", "kinematic", "not allowed any more" };

    [Theory]
    [MemberData(nameof(WakeUps))]
    public void A_sleeping_body_wakes_when_the_game_moves_or_pushes_it(string how)
    {
        var host = NewHost();
        var box = RestingBox(host, sleeps: true);
        host.StepFrames(90);
        Assert.True(box.IsSleeping);

        switch (how)
        {
            case "velocity": box.LinearVelocity = new Vector3(3f, 0f, 0f); break;
            // 1500 on a mass of 500 gives 3 units a second, the same speed as the velocity case,
            // so both share one distance check below.
            case "impulse": box.AddImpulse(new Vector3(1500f, 0f, 0f)); break;
            case "moved": box.Owner.Position = new Vector3(5f, 0.5f, 0f); break;
            case "kinematic": box.IsKinematic = true; break;
            default: box.SleepsWhenResting = false; break;
        }
        OnePhysicsStep(host);
        OnePhysicsStep(host);

        Assert.False(box.IsSleeping);
        // Two steps of 1/60 s at 3 units a second make about 0.1, so 0.02 leaves room for friction
        // while still proving movement.
        if (how is "velocity" or "impulse") Assert.True(box.Owner.Position.X > 0.02f, $"x = {box.Owner.Position.X}");
        if (how == "moved") Assert.Equal(5f, box.Owner.Position.X, 3);
    }

    [Fact]
    public void A_moving_car_running_into_a_sleeping_body_wakes_it_shoves_it_and_reports_the_hit()
    {
        var host = NewHost();
        var box = RestingBox(host, sleeps: true);
        var log = Log(box.Owner);
        host.StepFrames(60);
        Assert.True(box.IsSleeping);
        var car = Box(host, "Car", new Vector3(0f, 0.6f, 8f), mass: 1200f, layer: Layers.Cars, size: new Vector3(2f, 1f, 4f));
        // The facing sides are at z = 6 and z = 2. At 15 units a second the gap of 4 closes in
        // about 16 frames of 1/60 s, well within the 40 stepped.
        car.LinearVelocity = new Vector3(0f, 0f, -15f);

        host.StepFrames(40);

        // The log was attached before the box settled, so the search is for the car's entry and
        // not for a single one.
        Assert.Contains(log.Starts, s => s.Other.Owner == car.Owner);
        Assert.True(box.Owner.Position.Z < -1f, $"the box stayed at z = {box.Owner.Position.Z}");
    }

    [Fact]
    public void A_sleeping_body_on_a_removed_floor_falls()
    {
        var host = NewHost();
        var ground = Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 0.5f, 0f));
        box.SleepsWhenResting = true;
        host.StepFrames(60);
        Assert.True(box.IsSleeping);

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        host.StepFrames(30);

        // At y = -0.5 the box's top is level with the former floor, so passing this means it has
        // dropped right through.
        Assert.True(box.Owner.Position.Y < -0.5f, $"y = {box.Owner.Position.Y}");
    }
}
