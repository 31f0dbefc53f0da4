using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

/// <summary>
/// Bodies and colliders switched off and on again (traffic leaving and entering the view does it all race long):
/// they come back where and as large as they are now, behave as before, and the library's bodies do not pile up.
/// </summary>
public sealed class SwitchingTests
{
    public static TheoryData<string, Action<Collider>, float> Changes => new()
    {
        // What changes while the collider is off, and the height its top is then found at by a ray from above.
        { "nothing", _ => { }, 0.5f },
        { "box size", c => ((BoxCollider)c).Size = new Vector3(3f, 3f, 3f), 1.5f },
        { "box centre", c => c.Center = new Vector3(0f, 1f, 0f), 1.5f },
        { "object moved", c => c.Owner.Position = new Vector3(0f, 2f, 0f), 2.5f },
        { "object scaled", c => c.Owner.LocalScale = new Vector3(1f, 4f, 1f), 2f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AStaticColliderSwitchedBackOnIsFoundAtItsNewPlaceAndSize(string change, Action<Collider> apply, float top)
    {
        var host = NewHost();
        var block = host.CreateObject("Block");
        var box = block.AddComponent<BoxCollider>();
        host.StepFrames(2);
        Assert.True(host.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, Layers.All, out var before), change);
        Assert.Equal(0.5f, before.Point.Y, 3);

        for (int round = 0; round < 3; round++)
        {
            box.Enabled = false;
            host.StepFrames(1);
            Assert.False(host.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, Layers.All, out _), change);
            if (round == 1) apply(box);
            box.Enabled = true;
            host.StepFrames(1);
            Assert.True(host.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, Layers.All, out var hit), change);
            Assert.Equal(round == 0 ? 0.5f : top, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void ABoxResizedWhileOffPushesWithItsNewSizeAndTheOldSizeComesBackToo()
    {
        var host = NewHost();
        Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 0.5f, 0f), size: Vector3.One);
        var collider = box.GetComponent<BoxCollider>()!;
        host.StepFrames(60);
        Assert.Equal(0.5f, box.Owner.Position.Y, 1);

        foreach (var (size, restY) in new[] { (new Vector3(1f, 3f, 1f), 1.5f), (Vector3.One, 0.5f), (new Vector3(1f, 3f, 1f), 1.5f) })
        {
            collider.Enabled = false;
            box.Enabled = false;
            collider.Size = size;
            box.Owner.Position = new Vector3(0f, restY + 0.2f, 0f);
            box.Enabled = true;
            collider.Enabled = true;
            host.StepFrames(90);
            Assert.Equal(restY, box.Owner.Position.Y, 1);
        }
    }

    [Fact]
    public void ABodySwitchedOffInTheAirFallsOnWithItsSpeedAndLandsWithoutPilingUpLibraryBodies()
    {
        var host = NewHost();
        Ground(host);
        var box = Box(host, "Box", new Vector3(0f, 20f, 0f));
        host.StepFrames(30);
        int bodies = host.Physics.LibraryBodyCount;
        float falling = box.LinearVelocity.Y;
        Assert.True(falling < -3f, $"falling at {falling}");

        var collider = box.GetComponent<BoxCollider>()!;
        for (int i = 0; i < 10; i++)
        {
            // Collider first, then body, both ways: as traffic does when it leaves and enters the view.
            collider.Enabled = false;
            box.Enabled = false;
            host.StepFrames(1);
            Assert.Equal(0, host.Physics.MovingBodyCount);
            collider.Enabled = true;
            box.Enabled = true;
            host.StepFrames(2); // a body taken back into the world, like a new one, is first pulled by gravity in its second step
        }
        Assert.True(box.LinearVelocity.Y < falling, $"kept falling faster: {box.LinearVelocity.Y} after {falling}");
        host.StepFrames(180);
        Assert.Equal(0.5f, box.Owner.Position.Y, 1);
        Assert.Equal(bodies, host.Physics.LibraryBodyCount);
    }

    [Fact]
    public void DestroyingWhatIsSwitchedOffGivesItsLibraryBodiesBack()
    {
        var host = NewHost();
        Ground(host);
        host.StepFrames(1);
        int before = host.Physics.LibraryBodyCount;
        var box = Box(host, "Box", new Vector3(0f, 3f, 0f));
        var post = host.CreateObject("Post");
        post.Position = new Vector3(5f, 0f, 0f);
        var postCollider = post.AddComponent<SphereCollider>();
        host.StepFrames(2);
        Assert.Equal(before + 2, host.Physics.LibraryBodyCount);

        box.Enabled = false;
        box.GetComponent<BoxCollider>()!.Enabled = false;
        postCollider.Enabled = false;
        host.StepFrames(1);
        host.Destroy(box.Owner);
        host.Destroy(post);
        host.StepFrames(1);

        Assert.Equal(before, host.Physics.LibraryBodyCount);
    }

    /// <summary>
    /// A body and collider made ready before they first switch on (traffic does it as the level starts, out of
    /// view) must then act as ones that were not: the same fall and rest, the same size, no extra library bodies.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 2.5f)]
    public void APreparedBodyFirstSwitchedOnFallsAndRestsAsAnUnpreparedOne(bool onParentObject, float height)
    {
        var plain = Drop(prepare: false, onParentObject, height, out _);
        var prepared = Drop(prepare: true, onParentObject, height, out var host);
        Assert.Equal(plain.Y, prepared.Y, 3);
        Assert.Equal(height / 2f, prepared.Y, 1);
        Assert.Equal(1, host.Physics.MovingBodyCount);
    }

    private static Vector3 Drop(bool prepare, bool onParentObject, float height, out GameHost host)
    {
        host = NewHost();
        Ground(host);
        var root = host.CreateObject("Car");
        root.Position = new Vector3(0f, 4f, 0f);
        var body = root.AddComponent<RigidBody>();
        var holder = onParentObject ? root.CreateChild("Box") : root;
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, height, 1f);
        body.Enabled = false;
        box.Enabled = false;
        host.StepFrames(2);
        if (prepare)
        {
            host.Physics.Prepare(body);
            host.Physics.Prepare(box);
        }
        int bodies = host.Physics.LibraryBodyCount;
        root.Position = new Vector3(0f, 3f, 0f); // moved before it first switches on, as traffic does
        host.StepFrames(5);
        body.Enabled = true;
        box.Enabled = true;
        host.StepFrames(150);
        Assert.Equal(prepare ? bodies : bodies + 1, host.Physics.LibraryBodyCount);
        return root.Position;
    }

    /// <summary>
    /// A collider switched back on after its body's object moved and before the body caught up (a kinematic car
    /// driven along, a crashed car put back on its lane) sits on the object, not off it by the move.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 3f, 90f)]
    [InlineData(false, 10f, 0f)]
    public void AColliderSwitchedOnAfterItsObjectMovedSitsOnTheObject(bool kinematic, float moveX, float turnDegrees)
    {
        var host = NewHost();
        var car = host.CreateObject("Car");
        var body = car.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 4f);
        host.StepFrames(2);

        car.Position = new Vector3(moveX, 0f, 0f);
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        box.Enabled = false;
        box.Enabled = true;
        host.StepFrames(2);

        Assert.True(host.Physics.Raycast(new Vector3(moveX, 10f, 0f), -Vector3.UnitY, 20f, Layers.All, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // Along the box's length (turned or not) it reaches 2 m from the object and no further.
        var along = Vector3.Transform(Vector3.UnitZ, car.Rotation);
        Assert.True(host.Physics.Raycast(car.Position + along * 1.8f + Vector3.UnitY * 10f, -Vector3.UnitY, 20f, Layers.All, out _));
        Assert.False(host.Physics.Raycast(car.Position + along * 2.2f + Vector3.UnitY * 10f, -Vector3.UnitY, 20f, Layers.All, out _));
        Assert.False(host.Physics.Raycast(new Vector3(2f * moveX, 10f, 0f), -Vector3.UnitY, 20f, Layers.All, out _));
    }

    /// <summary>
    /// A fleet of cars made ready as the level starts and switched on together in the middle of the race (a pack
    /// of traffic coming into view) joins the physics, is found by rays and is driven along without growing any
    /// of the world's lists: one car switched on and off first runs every path once. Cars built after the fleet
    /// was made ready (the racers of the level) take their places too, and still leave room for it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void PreparedCarsSwitchedOnTogetherMidRaceAllocateNothing(int carsBuiltAfter)
    {
        var host = NewHost();
        Ground(host);
        var cars = Enumerable.Range(0, 24).Select(i => PreparedCar(host, new Vector3(i * 6f, 0.5f, 0f))).ToList();
        for (int i = 0; i < carsBuiltAfter; i++) MovingCar(host, new Vector3(i * 6f, 0.5f, 40f));
        host.StepFrames(2);
        var (firstBody, firstBox) = cars[0];
        SwitchOn(firstBody, firstBox, true);
        host.StepFrames(3);
        SwitchOn(firstBody, firstBox, false);
        host.StepFrames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (body, box) in cars) SwitchOn(body, box, true);
        bool found = true;
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var (body, _) in cars) body.Owner.Position += new Vector3(0f, 0f, 0.2f);
            host.Physics.Step(1f / 60f);
            for (int i = 0; i < cars.Count; i++)
                found &= host.Physics.Raycast(cars[i].Body.Owner.Position + Vector3.UnitY * 5f, -Vector3.UnitY, 10f, Layers.All, out var hit)
                    && hit.Collider == cars[i].Box;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(found, "every car switched on must be found by a ray from above");
        Assert.Equal(0, allocated);
    }

    private static (RigidBody Body, BoxCollider Box) PreparedCar(GameHost host, Vector3 position)
    {
        var car = host.CreateObject("Car");
        car.Position = position;
        var body = car.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        body.Enabled = false;
        box.Enabled = false;
        host.Physics.Prepare(body);
        host.Physics.Prepare(box);
        return (body, box);
    }

    private static void MovingCar(GameHost host, Vector3 position)
    {
        var car = host.CreateObject("Racer");
        car.Position = position;
        car.AddComponent<RigidBody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
    }

    private static void SwitchOn(RigidBody body, BoxCollider box, bool on)
    {
        body.Enabled = on;
        box.Enabled = on;
    }
}
