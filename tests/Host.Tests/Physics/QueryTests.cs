/*
 * Checks the physics queries, sphere overlap and raycast, against scenes small enough to work out
 * by hand, and how a collider finds its body and root. StaticBox and StackedPlates place the
 * colliders, and each test then asks the host's physics directly. Scenes are built fresh per test.
 * Where a mesh is moved or switched, a frame is stepped before the next ray.
 */
using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// No RigidBody is added and the collider keeps its default size, a unit cube: the raycast test
    /// relies on this when it expects a box at z = -5 to be met at 4.5.
    /// </summary>
    private static SceneObject StaticBox(GameHost host, string name, Vector3 position, int layer)
    {
        var obj = host.CreateObject(name);
        obj.Layer = layer;
        obj.Position = position;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    [Fact]
    public void Sphere_overlap_counts_only_colliders_on_masked_layers()
    {
        var host = NewHost();
        StaticBox(host, "Road", new Vector3(0f, 0f, 0f), Layers.Default);
        var car = StaticBox(host, "Car", new Vector3(1f, 0f, 0f), Layers.Cars);
        var traffic = StaticBox(host, "Traffic", new Vector3(-1f, 0f, 1f), Layers.Obstacles);
        StaticBox(host, "FarCar", new Vector3(30f, 0f, 0f), Layers.Cars);
        var results = new List<Collider>();

        // Each box outside the answer fails for one reason only: Road lies within the radius but
        // on an unmasked layer, while FarCar is on a masked layer but 30 units away.
        int n = host.Physics.OverlapSphere(Vector3.Zero, 3f, Layers.Mask(Layers.Cars, Layers.Obstacles), results);

        Assert.Equal(2, n);
        // Both sides are sorted by name, so the order in which the query lists its results is not
        // part of what is checked.
        Assert.Equal(new[] { car, traffic }.OrderBy(o => o.Name), results.Select(c => c.Owner).OrderBy(o => o.Name));
    }

    [Fact]
    public void Sphere_overlap_skips_disabled_colliders_and_counts_a_mesh_once()
    {
        var host = NewHost();
        var mesh = host.CreateObject("Ramp");
        var collider = mesh.AddComponent<MeshCollider>();
        // The square is made of two triangles and the sphere touches both, which is what could
        // make a mesh count twice.
        collider.SetTriangles(
            [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)],
            [0, 2, 1, 0, 3, 2]);
        var off = StaticBox(host, "Off", new Vector3(0f, 0.5f, 0f), Layers.Default);
        off.GetComponent<BoxCollider>()!.Enabled = false;
        var results = new List<Collider>();

        // The sphere reaches from y = -0.5 to 1.5, so it crosses the mesh at y = 0 and surrounds
        // the disabled box's centre. The later one at y = 3 reaches down only to y = 2 and touches
        // neither.
        Assert.Equal(1, host.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1f, Layers.All, results));
        Assert.Same(collider, Assert.Single(results));
        Assert.Equal(0, host.Physics.OverlapSphere(new Vector3(0f, 3f, 0f), 1f, Layers.All, results));
    }

    [Fact]
    public void Raycast_finds_the_nearest_masked_solid_collider()
    {
        var host = NewHost();
        var near = StaticBox(host, "NearCar", new Vector3(0f, 0f, -5f), Layers.Cars);
        var trigger = StaticBox(host, "Gate", new Vector3(0f, 0f, -8f), Layers.Obstacles);
        // The gate is on the same layer as the wall and stands in front of it, so only its being a
        // trigger can make the masked ray pass through.
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        var wall = StaticBox(host, "Wall", new Vector3(0f, 0f, -12f), Layers.Obstacles);

        Assert.True(host.Physics.Raycast(Vector3.Zero, MathX.Forward, 50f, Layers.All, out var any));
        Assert.Same(near, any.Collider.Owner);
        // The box's near face is half a unit before its centre: 5 - 0.5 = 4.5. The normal points
        // back toward the ray's origin, along +Z.
        Assert.Equal(4.5f, any.Distance, 3);
        Assert.Equal(Vector3.UnitZ, any.Normal);

        Assert.True(host.Physics.Raycast(Vector3.Zero, MathX.Forward, 50f, Layers.Mask(Layers.Obstacles), out var masked));
        Assert.Same(wall, masked.Collider.Owner);
        Assert.Equal(new Vector3(0f, 0f, -11.5f), masked.Point);

        // The wall's face is 11.5 away, beyond this ray's 10, while the gate's face at 7.5 is
        // within it. A miss therefore shows both the length limit and the skipped trigger.
        Assert.False(host.Physics.Raycast(Vector3.Zero, MathX.Forward, 10f, Layers.Mask(Layers.Obstacles), out _));
    }

    [Fact]
    public void A_collider_knows_its_body_and_the_root_of_its_hierarchy()
    {
        var host = NewHost();
        var car = host.CreateObject("Car");
        var body = car.AddComponent<RigidBody>();
        // The collider sits two levels below the object with the body, so Body has to be found
        // through more than the direct parent.
        var bumper = car.CreateChild("Body").CreateChild("Bumper").AddComponent<BoxCollider>();
        var loose = host.CreateObject("Sign").CreateChild("Post").AddComponent<BoxCollider>();

        Assert.Same(body, bumper.Body);
        Assert.Same(car, bumper.Root);
        Assert.Null(loose.Body);
        Assert.Equal("Sign", loose.Root.Name);
    }

    [Fact]
    public void Raycast_hits_a_placed_mesh_and_follows_it_when_moved()
    {
        var host = NewHost();
        var ramp = host.CreateObject("Ramp");
        ramp.Position = new Vector3(100f, 2f, 0f);
        // Scaled by 2 around x = 100, the plate covers x 90 to 110 and z -10 to 10 at y = 2. The
        // hit at x = 108 lies outside the unscaled 95 to 105, so it proves the scale is applied; x
        // = 112 is just off the plate.
        ramp.LocalScale = new Vector3(2f, 1f, 2f);
        var mesh = ramp.AddComponent<MeshCollider>();
        // The index order 0, 2, 1 and 0, 3, 2 winds the triangles so that their normals point up,
        // which the check on Normal.Y needs.
        mesh.SetTriangles([new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)], [0, 2, 1, 0, 3, 2]);

        Assert.True(host.Physics.Raycast(new Vector3(108f, 10f, 8f), -Vector3.UnitY, 20f, Layers.All, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.False(host.Physics.Raycast(new Vector3(112f, 10f, 0f), -Vector3.UnitY, 20f, Layers.All, out _));
        Assert.False(host.Physics.Raycast(new Vector3(108f, 10f, 8f), -Vector3.UnitY, 20f, Layers.Mask(Layers.Cars), out _));

        // The plate now covers x -10 to 10. The old spot must miss and the new one hit, so a stale
        // copy left at the former place would be noticed.
        ramp.Position = new Vector3(0f, 2f, 0f);
        host.StepFrames(1);
        Assert.False(host.Physics.Raycast(new Vector3(108f, 10f, 8f), -Vector3.UnitY, 20f, Layers.All, out _));
        Assert.True(host.Physics.Raycast(new Vector3(-8f, 10f, 8f), -Vector3.UnitY, 20f, Layers.All, out _));
    }

    // Two plates over the same ground cells, the upper one on its own layer; rays straight down from above both.
    private static (MeshCollider Lower, MeshCollider Upper) StackedPlates(GameHost host)
    {
        MeshCollider Plate(string name, float y, int layer, float half)
        {
            var obj = host.CreateObject(name);
            obj.Layer = layer;
            obj.Position = new Vector3(0f, y, 0f);
            var mesh = obj.AddComponent<MeshCollider>();
            mesh.SetTriangles([new(-half, 0f, -half), new(half, 0f, -half), new(half, 0f, half), new(-half, 0f, half)], [0, 2, 1, 0, 3, 2]);
            return mesh;
        }
        // Lower spans ±20 at y = 0 and Upper ±6 at y = 3. From y = 10 that gives distances 10 and
        // 7, with both plates under x = 0, only Lower under x = 12 and neither under x = 30.
        return (Plate("Lower", 0f, Layers.Default, 20f), Plate("Upper", 3f, Layers.Obstacles, 6f));
    }

    public static TheoryData<float, int[], string?, float> StackedRays => new()
    {
        // x of the ray, layers it sees, the plate it should stop on (null: none), distance
        { 0f, [Layers.Default, Layers.Obstacles], "Upper", 7f },
        { 0f, [Layers.Default], "Lower", 10f },
        { 0f, [Layers.Obstacles], "Upper", 7f },
        { 12f, [Layers.Default, Layers.Obstacles], "Lower", 10f },
        { 12f, [Layers.Obstacles], null, 0f },
        { 30f, [Layers.Default, Layers.Obstacles], null, 0f },
    };

    [Theory]
    [MemberData(nameof(StackedRays))]
    public void Raycast_stops_on_the_nearest_of_overlapping_meshes_on_the_layers_it_sees(float x, int[] layers, string? plate, float distance)
    {
        var host = NewHost();
        StackedPlates(host);

        // At z = 1 the rays used here stay off the diagonal x = z, the edge the two triangles of a
        // plate share.
        bool hit = host.Physics.Raycast(new Vector3(x, 10f, 1f), -Vector3.UnitY, 50f, Layers.Mask(layers), out var found);

        Assert.Equal(plate != null, hit);
        // For a row with a null plate the distance column is only a filler and is not compared.
        if (plate == null) return;
        Assert.Equal(plate, found.Collider.Owner.Name);
        Assert.Equal(distance, found.Distance, 3);
    }

    [Fact]
    public void A_mesh_switched_off_or_on_between_rays_is_missed_or_hit_from_the_next_ray_on()
    {
        var host = NewHost();
        var (lower, upper) = StackedPlates(host);
        var from = new Vector3(0f, 10f, 1f);
        Assert.True(host.Physics.Raycast(from, -Vector3.UnitY, 50f, Layers.All, out var first));
        Assert.Same(upper, first.Collider);

        // With Upper off, the same ray must fall through to Lower, and a ray that sees only
        // Upper's layer must find nothing.
        upper.Enabled = false;
        host.StepFrames(1);
        Assert.True(host.Physics.Raycast(from, -Vector3.UnitY, 50f, Layers.All, out var second));
        Assert.Same(lower, second.Collider);
        Assert.False(host.Physics.Raycast(from, -Vector3.UnitY, 50f, Layers.Mask(Layers.Obstacles), out _));

        // The roles are swapped so that switching on is tested as well as off. The last ray at x =
        // 12 passes beside Upper, where only the disabled Lower lies.
        upper.Enabled = true;
        lower.Enabled = false;
        host.StepFrames(1);
        Assert.True(host.Physics.Raycast(from, -Vector3.UnitY, 50f, Layers.Mask(Layers.Obstacles), out var third));
        Assert.Same(upper, third.Collider);
        Assert.False(host.Physics.Raycast(new Vector3(12f, 10f, 1f), -Vector3.UnitY, 50f, Layers.All, out _));
    }
}
