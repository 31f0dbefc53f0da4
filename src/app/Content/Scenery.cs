/*
 * Builds the static surroundings of a level: instanced props, a chequered ground and a sky dome.
 * The three prop meshes are built once on first use and then shared, and Scatter places one of
 * them at random spots that its caller's test accepts. Ground and Sky each create an object of
 * their own, fill a MeshBuilder with vertex-coloured faces and hand the result to
 * CarModel.AddRenderer with a material from ContentMaterials. The dome is also given a SkyFollow,
 * which moves and scales it on each frame that has a main camera.
 */
using System.Numerics;
using Host;

namespace App.Content;

/// <summary>Props drawn instanced (trees, rocks, buildings), a ground plane and a sky dome.</summary>
public static class Scenery
{
    private static readonly Lazy<Mesh> LazyTree = new(BuildTree);
    private static readonly Lazy<Mesh> LazyRock = new(BuildRock);
    private static readonly Lazy<Mesh> LazyBuilding = new(BuildBuilding);

    public static Mesh Tree => LazyTree.Value;
    public static Mesh Rock => LazyRock.Value;
    public static Mesh Building => LazyBuilding.Value;

    private static Mesh BuildTree()
    {
        var b = new MeshBuilder();
        // Few sides and no caps nobody sees: props are drawn by the hundred.
        b.AddFrustumY(Vector3.Zero, 0.18f, 0.14f, 1.2f, 4, new Rgba(0.36f, 0.24f, 0.14f), bottomCap: false);
        b.AddFrustumY(new Vector3(0, 1.0f, 0), 1.3f, 0f, 2.4f, 6, new Rgba(0.17f, 0.45f, 0.2f));
        // The crowns overlap what lies beneath them so that no gap shows: the lower cone starts at
        // 1.0 inside a trunk that ends at 1.2, and this one starts at 2.3 inside a cone that ends
        // at 3.4.
        b.AddFrustumY(new Vector3(0, 2.3f, 0), 0.95f, 0f, 1.9f, 6, new Rgba(0.2f, 0.52f, 0.22f), bottomCap: false);
        return b.ToMesh("tree");
    }

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 0.9f, 0.4f, 0.7f, 5, new Rgba(0.5f, 0.5f, 0.52f), bottomCap: false);
        return b.ToMesh("rock");
    }

    private static Mesh BuildBuilding()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 4f, 0), new Vector3(8, 8, 8), new Rgba(0.72f, 0.68f, 0.62f));
        // The walls end at y = 8, and a roof 1.6 high centred at 8.8 starts exactly there; its 8.4
        // base overhangs the walls by 0.2 on each side.
        b.AddTaperedBox(new Vector3(0, 8.8f, 0), new Vector3(8.4f, 1.6f, 8.4f), new Vector2(0.1f, 0.1f), new Rgba(0.55f, 0.25f, 0.2f));
        return b.ToMesh("building");
    }

    /// <summary>Scatters <paramref name="count"/> props of one mesh in a ring between two radii, off the road.</summary>
    public static InstancedRenderer Scatter(SceneObject parent, string name, Mesh mesh, int count, Func<Vector3, bool> allowed, GameRandom random, float minRadius, float maxRadius, float minScale = 0.8f, float maxScale = 1.4f)
    {
        var obj = parent.CreateChild(name);
        var props = obj.AddComponent<InstancedRenderer>();
        props.Mesh = mesh;
        props.SharedMaterial = ContentMaterials.Of(parent.Host).Props;
        int placed = 0, tries = 0;
        // The cap of 20 tries per prop ends the loop even when the test accepts nothing, so fewer
        // than count props may be placed: 10 props get at most 200 tries.
        while (placed < count && tries++ < count * 20)
        {
            float angle = random.Range(0f, MathF.Tau);
            // Drawing the squared radius evenly and taking the root gives each patch of the ring
            // the same chance; a plain radius would crowd the inner edge. Between 10 and 20 the
            // middle draw is 250, a radius of about 15.8.
            float radius = MathF.Sqrt(random.Range(minRadius * minRadius, maxRadius * maxRadius));
            var at = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            if (!allowed(at)) continue;
            props.Add(at, random.Range(0f, 360f), random.Range(minScale, maxScale));
            placed++;
        }
        return props;
    }

    public static SceneObject Ground(GameHost host, float size = 1200f) =>
        Ground(host, size, new Rgba(0.36f, 0.56f, 0.28f), new Rgba(0.33f, 0.52f, 0.26f));

    /// <summary>A square of ground tiles in a chequer of two tints.</summary>
    public static SceneObject Ground(GameHost host, float size, Rgba tintA, Rgba tintB)
    {
        var ground = host.CreateObject("Ground");
        var b = new MeshBuilder();
        int tiles = 10;
        float step = size / tiles;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
            {
                // Tiles are centred on the origin: a size of 1200 gives steps of 120 from -600 to
                // 600. Lying at -0.02 keeps them from coinciding with surfaces at y = 0.
                float x0 = -size / 2 + x * step, z0 = -size / 2 + z * step;
                var tint = ((x + z) & 1) == 0 ? tintA : tintB;
                b.AddQuad(new Vector3(x0, -0.02f, z0 + step), new Vector3(x0 + step, -0.02f, z0 + step), new Vector3(x0 + step, -0.02f, z0), new Vector3(x0, -0.02f, z0), tint);
            }
        CarModel.AddRenderer(ground, b.ToMesh("ground"), ContentMaterials.Of(host).Ground);
        return ground;
    }

    /// <summary>An inward-facing dome whose vertex colours fade from the horizon haze to the zenith blue; it follows the main camera.</summary>
    public static SceneObject Sky(GameHost host, float radius = 900f) =>
        Sky(host, radius, new Rgba(0.78f, 0.86f, 0.95f), new Rgba(0.28f, 0.5f, 0.85f));

    /// <summary>The sky dome in the colours of a map's sky.</summary>
    public static SceneObject Sky(GameHost host, float radius, Rgba horizon, Rgba zenith)
    {
        var sky = host.CreateObject("Sky");
        var b = new MeshBuilder();
        int rings = 8, sides = 24;
        for (int r = 0; r < rings; r++)
        {
            // Elevation runs from 0.1 radians below the horizon up to the zenith in eight equal
            // steps of about 0.209, so the dome's lower edge sits under eye level.
            float e0 = -0.1f + r * (MathF.PI / 2 + 0.1f) / rings, e1 = -0.1f + (r + 1) * (MathF.PI / 2 + 0.1f) / rings;
            // Clamping at zero holds everything below the horizon at the pure horizon colour. Each
            // ring's upper colour equals the next ring's lower one, so the bands join without a
            // step.
            var c0 = Rgba.Lerp(horizon, zenith, MathF.Max(0, e0) / (MathF.PI / 2));
            var c1 = Rgba.Lerp(horizon, zenith, MathF.Max(0, e1) / (MathF.PI / 2));
            for (int s = 0; s < sides; s++)
            {
                float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
                Vector3 P(float e, float a) => new(MathF.Cos(e) * MathF.Cos(a) * radius, MathF.Sin(e) * radius, MathF.Cos(e) * MathF.Sin(a) * radius);
                // The triangles below rely on these four vertices being added in a row, as i to i
                // + 3; inserting another between them would break the faces.
                int i = b.AddVertex(P(e0, a0), Vector3.UnitY, default, c0);
                b.AddVertex(P(e0, a1), Vector3.UnitY, default, c0);
                b.AddVertex(P(e1, a1), Vector3.UnitY, default, c1);
                b.AddVertex(P(e1, a0), Vector3.UnitY, default, c1);
                // Rising in elevation, then round in azimuth, these wind counter-clockwise seen from the inside.
                b.AddTriangle(i, i + 1, i + 2);
                b.AddTriangle(i, i + 2, i + 3);
            }
        }
        CarModel.AddRenderer(sky, b.ToMesh("sky"), ContentMaterials.Of(host).Sky);
        // Must equal the radius the mesh was built with, since SkyFollow divides by it: 900 with a
        // far clip of 1000 gives a scale of 1.
        sky.AddComponent<SkyFollow>().Radius = radius;
        return sky;
    }
}
