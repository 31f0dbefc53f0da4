using System.Numerics;
using Host;

namespace App.Content;

/// <summary>
/// The low-poly car's meshes, built from vertex data once per process: a wedge body, a cabin, a wheel and
/// small light blocks. The car faces -Z; its origin is on the ground between the axles.
/// </summary>
public static class CarMeshes
{
    public const float Length = 4.2f;
    public const float Width = 1.8f;
    public const float WheelRadius = 0.34f;
    public const float WheelWidth = 0.26f;
    public const float AxleOffset = 1.35f;

    private static readonly Lazy<Mesh> LazyBody = new(BuildBody);
    private static readonly Lazy<Mesh> LazyCabin = new(BuildCabin);
    private static readonly Lazy<Mesh> LazyTyre = new(() => Cylinder("tyre", WheelRadius, WheelWidth, 10, innerCap: true));
    private static readonly Lazy<Mesh> LazyRim = new(() => Cylinder("rim", WheelRadius * 0.62f, WheelWidth + 0.02f, 6, innerCap: false));
    private static readonly Lazy<Mesh> LazyLight = new(() => Box("light", new Vector3(0.34f, 0.1f, 0.04f)));
    private static readonly Lazy<Mesh> LazyLightBar = new(() => Box("light bar", new Vector3(0.5f, 0.1f, 0.22f)));

    public static Mesh Body => LazyBody.Value;
    public static Mesh Cabin => LazyCabin.Value;
    public static Mesh Tyre => LazyTyre.Value;
    public static Mesh Rim => LazyRim.Value;
    public static Mesh LightBlock => LazyLight.Value;
    public static Mesh LightBar => LazyLightBar.Value;

    /// <summary>Wheel centres in the car's space: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelPositions =
    [
        new(-Width / 2 + 0.08f, WheelRadius, -AxleOffset),
        new(Width / 2 - 0.08f, WheelRadius, -AxleOffset),
        new(-Width / 2 + 0.08f, WheelRadius, AxleOffset),
        new(Width / 2 - 0.08f, WheelRadius, AxleOffset),
    ];

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        var white = Rgba.White;
        // Lower body: a long box; the bonnet slopes down to the nose.
        b.AddTaperedBox(new Vector3(0, 0.55f, 0), new Vector3(Width, 0.42f, Length), new Vector2(0.98f, 0.97f), white);
        b.AddTaperedBox(new Vector3(0, 0.86f, -1.35f), new Vector3(Width * 0.96f, 0.2f, 1.3f), new Vector2(0.95f, 0.8f), white, 0.1f);
        b.AddTaperedBox(new Vector3(0, 0.86f, 1.5f), new Vector3(Width * 0.96f, 0.2f, 1.0f), new Vector2(0.96f, 0.85f), white);
        // Dark sills and bumpers, tinted by the paint too but dark enough to read as trim.
        var trim = new Rgba(0.15f, 0.15f, 0.16f);
        b.AddBox(new Vector3(0, 0.4f, -Length / 2 + 0.05f), new Vector3(Width * 1.01f, 0.16f, 0.14f), trim);
        b.AddBox(new Vector3(0, 0.4f, Length / 2 - 0.05f), new Vector3(Width * 1.01f, 0.16f, 0.14f), trim);
        return b.ToMesh("car body");
    }

    private static Mesh BuildCabin()
    {
        var b = new MeshBuilder();
        b.AddTaperedBox(new Vector3(0, 1.2f, 0.15f), new Vector3(Width * 0.86f, 0.5f, 2.0f), new Vector2(0.85f, 0.62f), Rgba.White, 0.1f);
        return b.ToMesh("car cabin");
    }

    private static Mesh Cylinder(string name, float radius, float width, int sides, bool innerCap)
    {
        var b = new MeshBuilder();
        b.AddCylinderX(Vector3.Zero, radius, width, sides, Rgba.White, Rgba.White, innerCap);
        return b.ToMesh(name);
    }

    public static Mesh Box(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Rgba.White);
        return b.ToMesh(name);
    }
}
