/*
 * Makes templates for three kinds of traffic vehicle from one sheet of name, size, mass and mesh
 * per kind. Template picks the sheet and wraps Build, which sets up the physics body, collider,
 * path follower and TrafficCar on the root, then hangs the visible shell and the lamps beneath it.
 * Meshes are built on first use and shared between vehicles, while the paint is drawn per build
 * from the host's random source. The sizes in the sheets and the numbers in the mesh builders
 * describe the same vehicles separately, so a change to one needs the other.
 */
using System.Numerics;
using Game;
using Host;

namespace App.Content;

/// <summary>
/// The traffic car templates: a small car, a van and a bus, each one mesh (body, windows, wheels, lamps) on
/// a kinematic body with a box collider on the obstacles' layer, a <see cref="TrafficCar"/> and a
/// <see cref="PathFollower"/>. Every clone draws its paint from a small palette at random.
/// </summary>
public static class TrafficCars
{
    public enum Kind { SmallCar, Van, Bus }

    /// <summary>
    /// Mesh is a function rather than a mesh so that choosing a sheet builds no model; a run
    /// without visuals never calls it.
    /// </summary>
    private sealed record Sheet(string Name, Vector3 Size, float Mass, Func<Mesh> Mesh);

    private static readonly Rgba[] Palette =
    [
        new(0.85f, 0.85f, 0.82f), new(0.75f, 0.12f, 0.1f), new(0.15f, 0.3f, 0.7f), new(0.2f, 0.55f, 0.3f),
        new(0.9f, 0.7f, 0.15f), new(0.3f, 0.3f, 0.33f), new(0.55f, 0.35f, 0.6f), new(0.95f, 0.5f, 0.1f),
    ];

    private static readonly Rgba Window = new(0.12f, 0.15f, 0.2f);
    private static readonly Rgba Rubber = new(0.06f, 0.06f, 0.06f);
    private static readonly Rgba RearLamp = new(0.7f, 0.06f, 0.05f);
    private static readonly Rgba HeadLamp = new(1f, 0.96f, 0.8f);

    private const float ClearanceOverRoad = 0.4f;

    private static readonly Lazy<Mesh> SmallMesh = new(BuildSmallCar);
    private static readonly Lazy<Mesh> VanMesh = new(BuildVan);
    private static readonly Lazy<Mesh> BusMesh = new(BuildBus);

    /// <summary>
    /// The last arm serves SmallCar and also any value without an arm of its own, so a newly added
    /// kind would quietly become a small car.
    /// </summary>
    private static Sheet SheetOf(Kind kind) => kind switch
    {
        Kind.Van => new("Traffic Van", new Vector3(2f, 2.3f, 4.9f), 500f, () => VanMesh.Value),
        Kind.Bus => new("Traffic Bus", new Vector3(2.5f, 3.1f, 10f), 900f, () => BusMesh.Value),
        _ => new("Traffic Car", new Vector3(1.7f, 1.45f, 3.7f), 350f, () => SmallMesh.Value),
    };

    /// <summary>One template of each kind, small cars twice so they are the commonest.</summary>
    public static ObjectTemplate[] All(bool visuals = true) =>
        [Template(Kind.SmallCar, visuals), Template(Kind.Van, visuals), Template(Kind.SmallCar, visuals), Template(Kind.Bus, visuals)];

    public static ObjectTemplate Template(Kind kind, bool visuals = true)
    {
        var sheet = SheetOf(kind);
        return new ObjectTemplate(sheet.Name, root => Build(root, sheet, visuals));
    }

    private static void Build(SceneObject root, Sheet sheet, bool visuals)
    {
        root.Layer = Layers.Obstacles;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = sheet.Mass;
        body.Friction = 0.3f;
        body.AngularDamping = 0.05f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = sheet.Size;
        // Lifting the box by half its height rests its underside on the root's y = 0; the van, 2.3
        // high, gets its centre at 1.15.
        box.Center = new Vector3(0, sheet.Size.Y / 2f, 0);
        var follower = root.AddComponent<PathFollower>();
        var car = root.AddComponent<TrafficCar>();
        car.follower = follower;
        // Both radii include half the vehicle's length, so that a long one reaches as far beyond
        // its own nose as a short one. The bus, 10 long, gets 8 and 12; the small car, 3.7 long,
        // gets 4.85 and 8.85.
        car.radiusCheck = 3f + sheet.Size.Z / 2f;
        car.radiusActivate = 7f + sheet.Size.Z / 2f;
        car.roadClearance = ClearanceOverRoad;
        var shell = root.CreateChild("Body");
        shell.Layer = Layers.Obstacles;
        // Without visuals (benchmarks) the body is a plain box: what cameras see is still judged by its size.
        var mesh = visuals ? sheet.Mesh() : BoundsBox.Value;
        if (!visuals) shell.LocalScale = sheet.Size;
        // This draw is made with or without visuals, so switching them off does not shift the
        // host's random sequence here.
        var paint = ContentMaterials.PalettePaint(root.Host, Palette, root.Host.Random.Range(0, Palette.Length));
        CarModel.AddRenderer(shell, mesh, paint);
        if (visuals) AddNightLights(root, sheet);
    }

    /// <summary>Head and tail lamps shining as flares; only night levels keep them.</summary>
    private static void AddNightLights(SceneObject root, Sheet sheet)
    {
        var lights = root.CreateChild("Night Lights");
        lights.AddComponent<LightProjector>();
        // Lamps sit 0.3 in from each side and 0.05 beyond the body's ends, so the body does not
        // cover them. For the van that gives x = 0.7, z = 2.5 and y = 0.805.
        float side = sheet.Size.X / 2f - 0.3f, half = sheet.Size.Z / 2f + 0.05f, y = sheet.Size.Y * 0.35f;
        foreach (float x in new[] { -side, side })
        {
            // The front is -Z, so the whitish, larger flare goes at -half and the red one at
            // +half.
            Lamp(lights, new Vector3(x, y, -half), new Rgba(1f, 0.95f, 0.8f), 38f);
            Lamp(lights, new Vector3(x, y, half), new Rgba(1f, 0.12f, 0.08f), 22f);
        }
    }

    private static void Lamp(SceneObject parent, Vector3 at, Rgba colour, float size)
    {
        var flare = parent.CreateChild("Lamp", at).AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Size = size;
        flare.Brightness = 0.7f;
    }

    private static readonly Lazy<Mesh> BoundsBox = new(() =>
    {
        var b = new MeshBuilder();
        // The cube spans y = 0 to 1 instead of being centred, so scaling it stretches it up from
        // the ground and never below.
        b.AddBox(new Vector3(0, 0.5f, 0), Vector3.One, Rgba.White);
        return b.ToMesh("traffic bounds");
    });

    // ---- models: front is -Z, the ground at y = 0 --------------------------------------------

    private static Mesh BuildSmallCar()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.7f, 0.55f, 3.7f), Rgba.White);
        // The cabin's underside, at 0.87, dips just under the body's top at 0.875, which closes
        // the seam.
        b.AddTaperedBox(new Vector3(0, 1.12f, 0.2f), new Vector3(1.5f, 0.5f, 2.0f), new Vector2(0.88f, 0.7f), Window);
        Wheels(b, 0.3f, 0.78f, 1.15f);
        Lamps(b, 0.62f, 0.65f, 1.86f);
        return b.ToMesh("traffic small car");
    }

    private static Mesh BuildVan()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.3f, 0.45f), new Vector3(2f, 1.9f, 4.0f), Rgba.White);
        // The bonnet reaches from z = -2.455 to -1.505 and the cargo box from -1.55 to 2.45: they
        // overlap slightly and together make the sheet's length of 4.9.
        b.AddBox(new Vector3(0, 0.75f, -1.98f), new Vector3(2f, 0.8f, 0.95f), Rgba.White);
        b.AddTaperedBox(new Vector3(0, 1.55f, -1.5f), new Vector3(1.9f, 0.75f, 0.1f), new Vector2(1f, 1f), Window, 0.2f);
        // At 2.02 wide against a body of 2, the window band stands 0.01 out on each side; at equal
        // width the faces would coincide and flicker.
        b.AddBox(new Vector3(0, 1.65f, 0.6f), new Vector3(2.02f, 0.5f, 2.6f), Window);
        Wheels(b, 0.36f, 0.9f, 1.55f);
        Lamps(b, 0.8f, 0.7f, 2.46f);
        return b.ToMesh("traffic van");
    }

    private static Mesh BuildBus()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.7f, 0), new Vector3(2.5f, 2.6f, 10f), Rgba.White);
        b.AddBox(new Vector3(0, 2.25f, 0.2f), new Vector3(2.52f, 0.85f, 9.2f), Window);
        // The windscreen's front face is at -5.03, just ahead of the bus body's end at -5, so it
        // stays visible.
        b.AddBox(new Vector3(0, 2.0f, -4.98f), new Vector3(2.3f, 1.3f, 0.1f), Window);
        b.AddBox(new Vector3(0, 3.05f, 0), new Vector3(2.3f, 0.12f, 8f), new Rgba(0.8f, 0.8f, 0.8f));
        Wheels(b, 0.5f, 1.1f, 3.4f);
        Lamps(b, 1.0f, 0.9f, 5.01f);
        return b.ToMesh("traffic bus");
    }

    /// <summary>
    /// The radius doubles as the height of the wheel's centre, so each wheel touches y = 0 whatever
    /// its size.
    /// </summary>
    private static void Wheels(MeshBuilder b, float radius, float halfTrack, float axle)
    {
        foreach (float x in new[] { -halfTrack, halfTrack })
            foreach (float z in new[] { -axle, axle })
                b.AddCylinderX(new Vector3(x, radius, z), radius, 0.25f, 10, Rubber, new Rgba(0.5f, 0.5f, 0.52f));
    }

    /// <summary>
    /// Callers pass a halfLength 0.01 more than the body's own, for instance 1.86 against 1.85;
    /// with boxes 0.06 deep, the lamps stand 0.04 proud of the bodywork.
    /// </summary>
    private static void Lamps(MeshBuilder b, float side, float height, float halfLength)
    {
        foreach (float x in new[] { -side, side })
        {
            b.AddBox(new Vector3(x, height, halfLength), new Vector3(0.3f, 0.16f, 0.06f), RearLamp);
            b.AddBox(new Vector3(x, height, -halfLength), new Vector3(0.3f, 0.16f, 0.06f), HeadLamp);
        }
    }
}
