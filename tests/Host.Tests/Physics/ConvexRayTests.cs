/*
 * Builds a field of static boxes and compares each answer of the physics raycast with a
 * brute-force search over the same boxes. Field places the boxes, Nearest tests every box on the
 * mask without using the physics world, and the theory feeds both the same rows from Rays. The two
 * remaining tests do not use Nearest: they send short downward rays at known places while a body
 * slides, is teleported, changes layer, joins or is switched off. Each test builds its own host,
 * so no state passes between them.
 */
using System.Numerics;
using static Host.Tests.Physics.PhysicsScene;

namespace Host.Tests.Physics;

/// <summary>
/// Rays against many boxes, bodies and statics, spread over the ground so that they fall in different cells of
/// the ray grid: each answer is checked against the nearest box worked out here from the boxes' own bounds.
/// </summary>
public class ConvexRayTests
{
    /// <summary>
    /// Full extents, not half: a box centred at y = 0.5 spans y 0 to 1, x ±1 and z ±2 around its
    /// position. Nearest works on unrotated bounds, so boxes in the field must stay unrotated.
    /// </summary>
    private static readonly Vector3 Size = new(2f, 1f, 4f);

    /// <summary>A field of unrotated static boxes: rows across cell edges, negative places, a wide slab.</summary>
    private static List<SceneObject> Field(GameHost host)
    {
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 24; i++)
        {
            var obj = host.CreateObject($"Box {i}");
            obj.Layer = i % 3 == 0 ? Layers.Obstacles : Layers.Cars;
            // x climbs by 7.9 from -90 to 91.7 while z cycles through -31.9, -15.95, 0, 15.95 and
            // 31.9. Box 4, for example, stands at x = -58.4, z = 31.9, and since 4 % 3 is 1 it is
            // on Cars. Several rays and the test that uses boxes[4] depend on these places.
            obj.Position = new Vector3(-90f + i * 7.9f, 0.5f, (i % 5 - 2) * 15.95f);
            obj.AddComponent<BoxCollider>().Size = Size;
            boxes.Add(obj);
        }
        // The slab's top is at y = -2.5, below the row of boxes, so a ray of 4 units starting at y
        // = 3 ends at y = -1 and cannot reach it.
        var slab = host.CreateObject("Slab");
        slab.Position = new Vector3(0f, -3f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        boxes.Add(slab);
        return boxes;
    }

    /// <summary>Nearest entry into any box on the mask, by the slab method on its bounds.</summary>
    private static (SceneObject? Box, float Distance) Nearest(IEnumerable<SceneObject> boxes, Vector3 origin, Vector3 dir, float length, int mask)
    {
        SceneObject? best = null;
        // Starting at the ray's length makes the comparison below reject entries beyond the ray's
        // end. When nothing is hit the result is a null box with the full length as its distance.
        float bestT = length;
        foreach (var b in boxes)
        {
            if (!Layers.Contains(mask, b.Layer)) continue;
            var half = b.GetComponent<BoxCollider>()!.Size / 2f;
            var lo = b.Position - half;
            var hi = b.Position + half;
            // t0 is the latest entry and t1 the earliest exit over the axes. Starting t0 at 0
            // gives an origin inside a box the distance 0, and a box behind the ray ends with a
            // negative t1, so it fails t0 <= t1.
            float t0 = 0f, t1 = float.MaxValue;
            for (int axis = 0; axis < 3; axis++)
            {
                float o = origin[axis], d = dir[axis];
                if (MathF.Abs(d) < 1e-9f)
                {
                    // A ray parallel to this axis can never enter a slab it starts outside of, so
                    // t0 is pushed past any ray length. Starting inside, the axis sets no limit,
                    // and skipping it avoids a division by zero.
                    if (o < lo[axis] || o > hi[axis]) t0 = float.MaxValue;
                    continue;
                }
                float a = (lo[axis] - o) / d, c = (hi[axis] - o) / d;
                // The smaller quotient is the entry whichever way the ray points. From y = 3
                // straight down onto a box spanning 0 to 1, the quotients are 3 and 2, giving
                // entry 2 and exit 3.
                t0 = MathF.Max(t0, MathF.Min(a, c));
                t1 = MathF.Min(t1, MathF.Max(a, c));
            }
            if (t0 <= t1 && t0 <= bestT)
            {
                best = b;
                bestT = t0;
            }
        }
        return (best, bestT);
    }

    /// <summary>
    /// Directions have unit length, because Nearest's t is only a distance when they do. The rows
    /// mix hits and misses: the second finds box 1 on Cars at distance 2, the third looks at the
    /// same spot for Obstacles and misses, and the level ray of length 40 at z = 15.95 ends at x =
    /// -80, short of box 3's face at -67.3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int> Rays() => new()
    {
        // short rays down onto boxes and past them, across cell edges and at negative places
        { new Vector3(-90f, 3f, -31.9f), -Vector3.UnitY, 4f, Layers.All },
        { new Vector3(-82.1f, 3f, -15.95f), -Vector3.UnitY, 4f, Layers.Mask(Layers.Cars) },
        { new Vector3(-82.1f, 3f, -15.95f), -Vector3.UnitY, 4f, Layers.Mask(Layers.Obstacles) },
        { new Vector3(0.8f, 3f, 15.95f), -Vector3.UnitY, 1.5f, Layers.All },
        { new Vector3(0.8f, 3f, 15.95f), -Vector3.UnitY, 20f, Layers.Default },
        // level rays along and across the rows, short and long, some only reaching the slab's side
        { new Vector3(-120f, 0.5f, 0f), Vector3.UnitX, 300f, Layers.All & ~Layers.Mask(Layers.Default) },
        { new Vector3(-120f, 0.5f, 15.95f), Vector3.UnitX, 40f, Layers.All & ~Layers.Mask(Layers.Default) },
        { new Vector3(-58.4f, 0.5f, 60f), -Vector3.UnitZ, 200f, Layers.Mask(Layers.Cars, Layers.Obstacles) },
        { new Vector3(-58.4f, 0.5f, 60f), -Vector3.UnitZ, 200f, Layers.Mask(Layers.Obstacles) },
        { new Vector3(-100f, 0.5f, -40f), Vector3.Normalize(new Vector3(1f, 0f, 0.6f)), 180f, Layers.Mask(Layers.Cars, Layers.Obstacles) },
        { new Vector3(50f, 0.7f, -40f), Vector3.Normalize(new Vector3(-0.3f, 0f, 1f)), 25f, Layers.All },
        { new Vector3(300f, 0.5f, 0f), Vector3.UnitX, 50f, Layers.All },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_the_nearest_box_a_full_search_finds(Vector3 origin, Vector3 dir, float length, int mask)
    {
        var host = NewHost();
        var boxes = Field(host);
        var (box, distance) = Nearest(boxes, origin, dir, length, mask);

        bool hit = host.Physics.Raycast(origin, dir, length, mask, out var found);

        // Both searches must agree on a miss too, so rows without a hit still check something
        // before the early return.
        Assert.Equal(box != null, hit);
        if (box == null) return;
        Assert.Same(box, found.Collider.Owner);
        Assert.Equal(distance, found.Distance, 3);
    }

    [Fact]
    public void A_ray_follows_bodies_that_move_under_physics_or_are_put_elsewhere()
    {
        var host = NewHost();
        Field(host);
        // With gravity off the body stays at y = 10, so its top is at 10.5 and a ray from y = 12
        // meets it after 1.5. The ray ends at y = 8, far above the slab.
        var car = Box(host, "Sliding", new Vector3(200f, 10f, 200f), size: Size, gravity: false);
        car.LinearVelocity = new Vector3(30f, 0f, 0f);
        var down = -Vector3.UnitY;

        Assert.True(host.Physics.Raycast(new Vector3(200f, 12f, 200f), down, 4f, Layers.All, out var before));
        Assert.Same(car.Owner, before.Collider.Owner);
        host.StepFrames(60);
        float x = car.Owner.Position.X;
        // At 30 units a second, 60 frames of 1/60 s make about 30 units, so x should be near 230.
        // The range leaves room for damping, yet guarantees the body has cleared the first ray at
        // x = 200.
        Assert.InRange(x, 220f, 240f);
        Assert.False(host.Physics.Raycast(new Vector3(200f, 12f, 200f), down, 4f, Layers.All, out _));
        Assert.True(host.Physics.Raycast(new Vector3(x, 12f, 200f), down, 4f, Layers.All, out var slid));
        Assert.Same(car.Owner, slid.Collider.Owner);

        car.Owner.Position = new Vector3(-250f, 5f, -250f);
        // Without this the body would slide on during the next frame; 30 / 60 is half a unit.
        car.LinearVelocity = Vector3.Zero;
        host.StepFrames(1);
        Assert.False(host.Physics.Raycast(new Vector3(x, 12f, 200f), down, 4f, Layers.All, out _));
        Assert.True(host.Physics.Raycast(new Vector3(-250f, 8f, -250f), down, 10f, Layers.All, out var moved));
        Assert.Same(car.Owner, moved.Collider.Owner);
    }

    [Fact]
    public void A_ray_sees_a_layer_change_and_bodies_joining_or_leaving_at_once()
    {
        var host = NewHost();
        var boxes = Field(host);
        var target = boxes[4];
        // The ray starts at y = 3.5 and ends at y = -0.5; the target's top at y = 1 is 2.5 below
        // the start.
        var above = target.Position + new Vector3(0f, 3f, 0f);
        int cars = Layers.Mask(Layers.Cars);
        Assert.True(host.Physics.Raycast(above, -Vector3.UnitY, 4f, cars, out var first));
        Assert.Same(target, first.Collider.Owner);

        // No frame is stepped between this change and the ray, nor between the later ones, so the
        // query itself must notice them.
        target.Layer = Layers.Obstacles;
        Assert.False(host.Physics.Raycast(above, -Vector3.UnitY, 4f, cars, out _));

        // The newcomer spans y 2 to 3, between the ray's start and the old target. The target is
        // now off the Cars mask, so once the newcomer's collider is disabled nothing is left to
        // hit.
        var newcomer = Box(host, "Newcomer", above + new Vector3(0f, -1f, 0f), layer: Layers.Cars, gravity: false);
        Assert.True(host.Physics.Raycast(above, -Vector3.UnitY, 4f, cars, out var joined));
        Assert.Same(newcomer.Owner, joined.Collider.Owner);

        newcomer.Owner.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(host.Physics.Raycast(above, -Vector3.UnitY, 4f, cars, out _));
    }
}
