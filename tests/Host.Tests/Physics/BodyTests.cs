/*
 * Runs small physics scenes through GameHost and checks where bodies end up and what velocities
 * they report. A test builds its scene with the PhysicsScene helpers, steps frames so that the
 * physics runs, then reads the pose back from the body's Owner. Settled heights are compared to
 * one decimal, since contacts leave a small error, while exact equality is kept for cases where
 * nothing may have moved. Changes made between steps, such as a new pose or a switch to kinematic,
 * are judged by what the following steps do.
 */
using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_box_comes_to_rest_on_the_ground_at_its_half_height()
    {
        var host = NewHost();
        Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 3f, 0f), size: new Vector3(2f, 1f, 2f));

        host.StepFrames(180);

        // The box is 1 high, so its centre rests half of that above the ground's top at 0.
        Assert.Equal(0.5f, box.Owner.Position.Y, 1);
        Assert.True(box.LinearVelocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_car_and_is_not_pushed_back()
    {
        var host = NewHost();
        Ground(host);
        var car = Box(host, "Car", new Vector3(0f, 0.5f, 0f), mass: 1200f, layer: Layers.Cars, size: new Vector3(2f, 1f, 4f));
        var pusher = Box(host, "Pusher", new Vector3(0f, 0.6f, 5f), layer: Layers.Obstacles, size: new Vector3(3f, 1f, 1f));
        pusher.IsKinematic = true;
        host.StepFrames(30);
        // Taken after the settling frames, so that only the push is measured.
        var start = car.Owner.Position;

        for (int i = 0; i < 120; i++)
        {
            // 4 m/s at 60 frames a second, so 120 frames carry the pusher 8 m, from 5 to -3.
            var p = pusher.Owner.Position + new Vector3(0f, 0f, -4f / 60f);
            pusher.MoveKinematic(p, Quaternion.Identity);
            host.Step(1f / 60f);
        }

        // The car's near face starts at 2 and the pusher's front ends at -3.5, a push of about 5.5
        // m, so 4 leaves some slack.
        Assert.True(start.Z - car.Owner.Position.Z > 4f, $"car moved {start.Z - car.Owner.Position.Z} m");
        Assert.Equal(5f - 8f, pusher.Owner.Position.Z, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_moved_by_pose_reads_the_velocity_it_moved_at_and_zero_once_it_stops(bool byTarget)
    {
        var host = NewHost();
        var body = Box(host, "Mover", Vector3.Zero, gravity: false);
        body.IsKinematic = true;
        host.StepFrames(3);
        for (int i = 1; i <= 30; i++)
        {
            // Worked out from the frame number rather than added up, so rounding does not build up
            // over the 30 frames.
            var p = new Vector3(0f, 0f, -8f * i / 60f);
            if (byTarget) body.MoveKinematic(p, Quaternion.Identity);
            else body.Owner.Position = p;
            host.Step(1f / 60f);
        }

        // No velocity was set: the -8 m/s has to come from the change of pose, whether it was
        // given as a target or written to the object.
        Assert.Equal(-8f, body.LinearVelocity.Z, 1);

        host.StepFrames(3);
        // Frames without a new pose must clear the derived velocity completely, or a stopped body
        // would still seem to move.
        Assert.Equal(Vector3.Zero, body.LinearVelocity);
        body.LinearVelocity = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.LinearVelocity);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_world_and_a_twentieth_slows_it()
    {
        var frozen = NewHost();
        var frozenBox = Box(frozen, "Box", new Vector3(0f, 10f, 0f));
        frozenBox.LinearVelocity = new Vector3(3f, 0f, 0f);
        frozen.Time.TimeScale = 0f;
        frozen.StepFrames(60);
        // Exact equality holds because no step ran, despite the velocity set above.
        Assert.Equal(new Vector3(0f, 10f, 0f), frozenBox.Owner.Position);
        Assert.Equal(0, frozen.Physics.StepCount);

        var slow = NewHost();
        var slowBox = Box(slow, "Box", new Vector3(0f, 10f, 0f));
        slow.Time.TimeScale = 0.05f;
        slow.StepFrames(60);

        var normal = NewHost();
        var normalBox = Box(normal, "Box", new Vector3(0f, 10f, 0f));
        // Sixty frames at scale 0.05 make 60 × 0.05 = 3 frames of game time, so three normal
        // frames must give the very same position.
        normal.StepFrames(3);

        Assert.Equal(3, slow.Physics.StepCount);
        Assert.Equal(normalBox.Owner.Position, slowBox.Owner.Position);
        Assert.True(slowBox.Owner.Position.Y < 10f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_a_collider_lets_what_rests_on_it_fall(bool platformIsABody)
    {
        var host = NewHost();
        var platform = host.CreateObject("Platform");
        platform.Position = new Vector3(0f, 5f, 0f);
        // Without a body the collider stands alone, so disabling is tried on both kinds of
        // platform.
        if (platformIsABody) platform.AddComponent<RigidBody>().IsKinematic = true;
        var deck = platform.AddComponent<BoxCollider>();
        deck.Size = new Vector3(6f, 1f, 6f);
        var box = Box(host, "Box", new Vector3(0f, 6f, 0f));
        host.StepFrames(90);
        // The deck's top is at 5 + 0.5, and the box's half height brings its centre to 6.
        Assert.Equal(6f, box.Owner.Position.Y, 1);

        // The box has already settled, so it must begin to fall without anything touching it.
        deck.Enabled = false;
        host.StepFrames(60);

        Assert.True(box.Owner.Position.Y < 2f, $"box at {box.Owner.Position.Y}");
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        var host = NewHost();
        Ground(host, layer: Layers.Obstacles);
        var car = Box(host, "Car", new Vector3(0f, 2f, 0f), layer: Layers.Cars);
        var crate = Box(host, "Crate", new Vector3(5f, 2f, 0f), layer: Layers.Default);
        // Set after the bodies were made but before the first step, so it must apply to existing
        // colliders.
        host.Physics.SetLayersCollide(Layers.Cars, Layers.Obstacles, false);

        host.StepFrames(60);

        Assert.True(car.Owner.Position.Y < -1f);
        // The crate is on another layer and lands as usual, which shows that only the chosen pair
        // was switched off.
        Assert.Equal(0.5f, crate.Owner.Position.Y, 1);
        // Asked in the opposite order to the call that set it, as the rule holds both ways.
        Assert.False(host.Physics.LayersCollide(Layers.Obstacles, Layers.Cars));
    }

    [Fact]
    public void Frozen_rotation_keeps_an_off_centre_hit_from_turning_the_body()
    {
        var host = NewHost();
        var free = Box(host, "Free", new Vector3(0f, 0f, 0f), gravity: false);
        var frozen = Box(host, "Frozen", new Vector3(10f, 0f, 0f), gravity: false);
        frozen.FreezeRotation = true;
        host.StepFrames(1);

        // A push along Z applied 0.5 m off centre along X makes a torque about Y.
        free.AddImpulseAtPoint(new Vector3(0f, 0f, 1f), free.Owner.Position + new Vector3(0.5f, 0f, 0f));
        frozen.AddImpulseAtPoint(new Vector3(0f, 0f, 1f), frozen.Owner.Position + new Vector3(0.5f, 0f, 0f));
        host.StepFrames(30);

        Assert.NotEqual(Quaternion.Identity, free.Owner.Rotation);
        Assert.Equal(Quaternion.Identity, frozen.Owner.Rotation);
        // Freezing rotation must not swallow the impulse: the body still moves along Z.
        Assert.True(frozen.Owner.Position.Z > 0.3f);
    }

    [Fact]
    public void Moving_the_object_of_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var host = NewHost();
        var box = Box(host, "Box", Vector3.Zero, gravity: false);
        box.LinearVelocity = new Vector3(0f, 0f, -6f);
        host.StepFrames(10);

        box.Owner.Position = new Vector3(100f, 0f, 0f);
        host.StepFrames(1);

        Assert.Equal(100f, box.Owner.Position.X, 3);
        // The 100 m jump must not be turned into speed, unlike the pose changes of a kinematic
        // body.
        Assert.Equal(-6f, box.LinearVelocity.Z, 3);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_and_back_stops_and_resumes_gravity()
    {
        var host = NewHost();
        var box = Box(host, "Box", new Vector3(0f, 10f, 0f));
        // Switched before the first step, so gravity has had no chance to move the box.
        box.IsKinematic = true;
        host.StepFrames(30);
        Assert.Equal(10f, box.Owner.Position.Y, 4);

        box.IsKinematic = false;
        host.StepFrames(30);
        Assert.True(box.Owner.Position.Y < 9f);
    }

    [Fact]
    public void A_kinematic_body_standing_on_the_ground_stays_on_it_when_it_turns_dynamic()
    {
        var host = NewHost();
        Ground(host);
        var box = Box(host, "Traffic", new Vector3(0f, 0.5f, 0f), mass: 1000f, layer: Layers.Obstacles);
        box.IsKinematic = true;
        host.StepFrames(30);

        // The box already touches the ground at this moment; if the switch lost that contact, the
        // box would sink through.
        box.IsKinematic = false;
        host.StepFrames(60);

        Assert.Equal(0.5f, box.Owner.Position.Y, 1);
    }

    /// <summary>
    /// Resting heights are half the unit box, the sphere's radius, half the capsule's full height
    /// (2.5 / 2), and for the offset box 1 + 0.5, as its collider hangs 1 below the object.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.7f)]
    [InlineData("capsule", 1.25f)]
    [InlineData("offset box", 1.5f)]
    public void Each_kind_of_collider_rests_on_the_ground_at_its_own_size(string kind, float restingY)
    {
        var host = NewHost();
        Ground(host);
        var obj = host.CreateObject(kind);
        obj.Position = new Vector3(0f, 4f, 0f);
        var body = obj.AddComponent<RigidBody>();
        // Keeps the capsule upright; lying on its side it would rest at its radius, 0.4, instead
        // of 1.25.
        body.FreezeRotation = true;
        switch (kind)
        {
            case "box": obj.AddComponent<BoxCollider>(); break;
            case "sphere": obj.AddComponent<SphereCollider>().Radius = 0.7f; break;
            case "capsule":
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 2.5f;
                break;
            default: obj.AddComponent<BoxCollider>().Center = new Vector3(0f, -1f, 0f); break;
        }

        host.StepFrames(150);

        Assert.Equal(restingY, obj.Position.Y, 1);
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused_with_a_log_line_and_the_world_goes_on()
    {
        var log = new MemoryLogSink();
        // Logs to memory so that the refusals can be counted afterwards.
        var host = new GameHost(HostServices.InMemory(log));
        Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 2f, 0f));
        var other = Box(host, "Other", new Vector3(5f, 2f, 0f));
        host.StepFrames(5);

        box.LinearVelocity = new Vector3(float.NaN, 0f, 0f);
        box.AddImpulse(new Vector3(0f, float.PositiveInfinity, 0f));
        other.Owner.Position = new Vector3(float.NaN, 0f, 0f);
        host.StepFrames(90);

        // One error at least for each of the three bad values above.
        Assert.True(log.Errors.Count() >= 3);
        Assert.Equal(0.5f, box.Owner.Position.Y, 1);
        // The refused position leaves the old one in force, so the body keeps its X of 5 and goes
        // on falling to the ground.
        Assert.Equal(5f, other.Owner.Position.X, 2);
        Assert.Equal(0.5f, other.Owner.Position.Y, 1);
    }

    // Benchmarks split a frame into the library's step and the game's own work by the library's clock: steps the
    // library does not run (nothing moves) add nothing, and its contact work is a part of its step.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_library_time_counts_only_steps_it_ran_and_its_contact_work_within_them(bool aBoxMoves, bool onTheGround)
    {
        var host = NewHost();
        Ground(host);
        // At 50 m without gravity the box stays clear of the ground, giving steps with a body but
        // no contact to work on.
        if (aBoxMoves) Box(host, "Box", new Vector3(0f, onTheGround ? 0.5f : 50f, 0f), gravity: onTheGround);

        host.StepFrames(30);

        var (step, contacts) = host.Physics.LibraryMicroseconds;
        // Exactly zero, not merely small: with only the ground in the scene, no library step may
        // be timed.
        if (!aBoxMoves) Assert.Equal((0.0, 0.0), (step, contacts));
        else
        {
            Assert.True(step > 0.0, $"step {step} us");
            Assert.InRange(contacts, 0.0, step);
            if (onTheGround) Assert.True(contacts > 0.0, $"contacts {contacts} us");
        }
    }
}
