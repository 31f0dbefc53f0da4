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

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<CarShape, CarMeshSet> Sets = new();
    private static readonly Lazy<Mesh> LazyLight = new(() => Box("light", new Vector3(0.34f, 0.1f, 0.04f)));
    private static readonly Lazy<Mesh> LazyLightBar = new(() => Box("light bar", new Vector3(0.5f, 0.1f, 0.22f)));

    /// <summary>The default car's meshes.</summary>
    public static Mesh Body => For(Default).Body;
    public static Mesh Cabin => For(Default).Cabin;
    public static Mesh Tyre => For(Default).Tyre;
    public static Mesh Rim => For(Default).Rim;
    public static Mesh LightBlock => LazyLight.Value;
    public static Mesh LightBar => LazyLightBar.Value;

    public static readonly CarShape Default = new();

    /// <summary>Wheel centres of the default car: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelPositions = WheelPositionsOf(Default);

    /// <summary>The meshes of one shape, built once per process and shared by every car of that shape.</summary>
    public static CarMeshSet For(CarShape shape) => Sets.GetOrAdd(shape, static s => new CarMeshSet(
        BuildBody(s), BuildCabin(s),
        Cylinder("tyre", s.WheelRadius, s.WheelWidth, 10, innerCap: true),
        Cylinder("rim", s.WheelRadius * 0.62f, s.WheelWidth + 0.02f, s.RimSides, innerCap: false),
        s.Spoiler ? BuildSpoiler(s) : null,
        s.PushBar ? BuildPushBar(s) : null));

    /// <summary>Wheel centres in the car's space: front left, front right, rear left, rear right.</summary>
    public static Vector3[] WheelPositionsOf(CarShape s) =>
    [
        new(-s.HalfTrack, s.WheelRadius, -s.AxleOffset),
        new(s.HalfTrack, s.WheelRadius, -s.AxleOffset),
        new(-s.HalfTrack, s.WheelRadius, s.AxleOffset),
        new(s.HalfTrack, s.WheelRadius, s.AxleOffset),
    ];

    private static Mesh BuildBody(CarShape s)
    {
        var b = new MeshBuilder();
        var white = Rgba.White;
        float shoulder = s.GroundClearance + s.BodyHeight;
        float deckY = shoulder + s.DeckHeight / 2f;
        // Lower body: a long box; the bonnet slopes down to the nose and the boot sits over the tail.
        b.AddTaperedBox(new Vector3(0, s.GroundClearance + s.BodyHeight / 2f, 0), new Vector3(s.Width, s.BodyHeight, s.Length), new Vector2(0.98f, 0.97f), white);
        if (s.BonnetLength > 0.05f)
            b.AddTaperedBox(new Vector3(0, deckY, -s.Length / 2f + s.BonnetLength / 2f + 0.05f), new Vector3(s.Width * 0.96f, s.DeckHeight, s.BonnetLength),
                new Vector2(0.95f, 0.8f), white, 0.1f);
        if (s.BootLength > 0.05f)
            b.AddTaperedBox(new Vector3(0, deckY, s.Length / 2f - s.BootLength / 2f), new Vector3(s.Width * 0.96f, s.DeckHeight, s.BootLength),
                new Vector2(0.96f, 0.85f), white);
        // Dark sills and bumpers, tinted by the paint too but dark enough to read as trim.
        var trim = new Rgba(0.15f, 0.15f, 0.16f);
        float bumperY = s.GroundClearance + 0.06f;
        b.AddBox(new Vector3(0, bumperY, -s.Length / 2 + 0.05f), new Vector3(s.Width * 1.01f, 0.16f, 0.14f), trim);
        b.AddBox(new Vector3(0, bumperY, s.Length / 2 - 0.05f), new Vector3(s.Width * 1.01f, 0.16f, 0.14f), trim);
        return b.ToMesh("car body");
    }

    private static Mesh BuildCabin(CarShape s)
    {
        var b = new MeshBuilder();
        float bottom = s.GroundClearance + s.BodyHeight + s.DeckHeight * 0.5f;
        b.AddTaperedBox(new Vector3(0, bottom + s.CabinHeight / 2f, s.CabinOffset), new Vector3(s.Width * 0.86f, s.CabinHeight, s.CabinLength),
            new Vector2(0.85f, s.RoofTaper), Rgba.White, 0.1f);
        return b.ToMesh("car cabin");
    }

    /// <summary>A rear wing on two posts over the tail.</summary>
    private static Mesh BuildSpoiler(CarShape s)
    {
        var b = new MeshBuilder();
        float deckTop = s.GroundClearance + s.BodyHeight + s.DeckHeight;
        float z = s.Length / 2f - 0.3f;
        foreach (float x in new[] { -s.Width * 0.3f, s.Width * 0.3f })
            b.AddBox(new Vector3(x, deckTop + 0.12f, z), new Vector3(0.08f, 0.24f, 0.12f), Rgba.White);
        b.AddTaperedBox(new Vector3(0, deckTop + 0.27f, z), new Vector3(s.Width * 0.95f, 0.06f, 0.38f), new Vector2(1f, 0.8f), Rgba.White);
        return b.ToMesh("car spoiler");
    }

    /// <summary>A dark push bar in front of the nose.</summary>
    private static Mesh BuildPushBar(CarShape s)
    {
        var b = new MeshBuilder();
        float front = -s.Length / 2f - 0.12f;
        float y = s.GroundClearance + 0.2f;
        b.AddBox(new Vector3(0, y, front), new Vector3(s.Width * 0.7f, 0.08f, 0.08f), Rgba.White);
        b.AddBox(new Vector3(0, y + 0.2f, front), new Vector3(s.Width * 0.7f, 0.08f, 0.08f), Rgba.White);
        foreach (float x in new[] { -s.Width * 0.25f, s.Width * 0.25f })
            b.AddBox(new Vector3(x, y + 0.1f, front), new Vector3(0.08f, 0.36f, 0.1f), Rgba.White);
        return b.ToMesh("car push bar");
    }

    private static Mesh Cylinder(string name, float radius, float width, int sides, bool innerCap)
    {
        var b = new MeshBuilder();
        b.AddCylinderX(Vector3.Zero, radius, width, sides, Rgba.White, Rgba.White, innerCap);
        return b.ToMesh(name);
    }

    /// <summary>Two lamp blocks side by side, <paramref name="halfSpacing"/> either side of the centre, as one mesh.</summary>
    public static Mesh LampPair(string name, float halfSpacing) =>
        LampPairs.GetOrAdd((name, halfSpacing), static key => BuildLampPair(key.Name, key.HalfSpacing));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, float HalfSpacing), Mesh> LampPairs = new();

    private static Mesh BuildLampPair(string name, float halfSpacing)
    {
        var b = new MeshBuilder();
        var size = LightBlock.BoundsMax - LightBlock.BoundsMin;
        b.AddBox(new Vector3(-halfSpacing, 0, 0), size, Rgba.White);
        b.AddBox(new Vector3(halfSpacing, 0, 0), size, Rgba.White);
        return b.ToMesh(name);
    }

    public static Mesh Box(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Rgba.White);
        return b.ToMesh(name);
    }
}

/// <summary>The meshes of one car shape; the spoiler and push bar only where the shape has them.</summary>
public sealed record CarMeshSet(Mesh Body, Mesh Cabin, Mesh Tyre, Mesh Rim, Mesh? Spoiler, Mesh? PushBar);
