using System.Numerics;
using Host;

namespace App.Content;

/// <summary>
/// The props that make each map a place of its own: pines (green or snowed on), cacti and mesas, tower
/// blocks with their windows, peaks on the horizon, snow banks and street lamps. Low-poly, drawn instanced.
/// </summary>
public static class PlaceProps
{
    private static readonly Lazy<Mesh> LazyPine = new(() => BuildPine("pine", new Rgba(0.12f, 0.34f, 0.18f), new Rgba(0.14f, 0.38f, 0.2f)));
    private static readonly Lazy<Mesh> LazySnowyPine = new(() => BuildPine("snowy pine", new Rgba(0.2f, 0.36f, 0.28f), new Rgba(0.93f, 0.95f, 0.98f)));
    private static readonly Lazy<Mesh> LazyCactus = new(BuildCactus);
    private static readonly Lazy<Mesh> LazyMesa = new(BuildMesa);
    private static readonly Lazy<Mesh> LazyPeak = new(() => BuildPeak("peak", new Rgba(0.42f, 0.4f, 0.42f), new Rgba(0.95f, 0.96f, 0.98f)));
    private static readonly Lazy<Mesh> LazySnowPeak = new(() => BuildPeak("snow peak", new Rgba(0.78f, 0.82f, 0.88f), new Rgba(0.98f, 0.98f, 1f)));
    private static readonly Lazy<Mesh> LazyDune = new(BuildDune);
    private static readonly Lazy<Mesh> LazySnowBank = new(BuildSnowBank);
    private static readonly Lazy<Mesh> LazyLampPost = new(BuildLampPost);
    private static readonly Lazy<Mesh> LazyLampHead = new(() => Box("lamp head", new Vector3(0, 7.6f, 1.6f), new Vector3(0.7f, 0.25f, 1.2f)));
    private static readonly Lazy<Mesh> LazyLightPool = new(() => BuildLightPool("light pool", 4.6f, 0.05f));
    private static readonly Lazy<Mesh> LazyLightCore = new(() => BuildLightPool("light core", 2.4f, 0.07f));
    private static readonly Lazy<Texture> LazyWindowPanes = new(BuildWindowPanes);

    public static Mesh Pine => LazyPine.Value;
    public static Mesh SnowyPine => LazySnowyPine.Value;
    public static Mesh Cactus => LazyCactus.Value;
    public static Mesh Mesa => LazyMesa.Value;
    public static Mesh Peak => LazyPeak.Value;
    public static Mesh SnowPeak => LazySnowPeak.Value;
    public static Mesh Dune => LazyDune.Value;
    public static Mesh SnowBank => LazySnowBank.Value;
    public static Mesh LampPost => LazyLampPost.Value;
    public static Mesh LampHead => LazyLampHead.Value;
    public static Mesh LightPool => LazyLightPool.Value;

    /// <summary>The brighter middle of a pool of lamp light, lying just over the pool.</summary>
    public static Mesh LightCore => LazyLightCore.Value;

    /// <summary>A unit tower block (8 m square, 1 m high at scale 1 on Y), its walls in vertex colours.</summary>
    public static Mesh Tower(Rgba wall, Rgba roof)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(8f, 1f, 8f), wall);
        b.AddBox(new Vector3(0, 1.0f, 0), new Vector3(8.3f, 0.02f, 8.3f), roof);
        return b.ToMesh("tower");
    }

    /// <summary>
    /// A unit tower like <see cref="Tower"/> whose four walls carry the panes of <see cref="WindowPanes"/>, for a
    /// material of the windows shader (see <c>MapScenery.WindowedWalls</c>): the panes cost no geometry.
    /// </summary>
    public static Mesh WindowedTower(Rgba wall, Rgba roof)
    {
        var b = new MeshBuilder();
        for (int face = 0; face < 4; face++)
        {
            b.Transform = Matrix4x4.CreateRotationY(face * MathF.PI / 2f);
            float u0 = face / 4f, u1 = (face + 1) / 4f;
            int i = b.AddVertex(new Vector3(-4f, 0f, 4f), Vector3.UnitZ, new Vector2(u0, 0f), wall);
            b.AddVertex(new Vector3(4f, 0f, 4f), Vector3.UnitZ, new Vector2(u1, 0f), wall);
            b.AddVertex(new Vector3(4f, 1f, 4f), Vector3.UnitZ, new Vector2(u1, 1f), wall);
            b.AddVertex(new Vector3(-4f, 1f, 4f), Vector3.UnitZ, new Vector2(u0, 1f), wall);
            b.AddTriangle(i, i + 1, i + 2);
            b.AddTriangle(i, i + 2, i + 3);
        }
        b.Transform = Matrix4x4.Identity;
        // The block's own top lies inside the roof slab and its bottom on the ground: neither is ever seen, so
        // only the slab is added, reading the texture's corner, which is bare wall.
        b.AddBox(new Vector3(0, 1.0f, 0), new Vector3(8.3f, 0.02f, 8.3f), roof, Vector2.Zero);
        return b.ToMesh("windowed tower");
    }

    /// <summary>Texture pixels per metre of a unit tower's wall across (X) and up (Y, per unit of height).</summary>
    public const int PanePixelsAcross = 10, PanePixelsUp = 100;

    /// <summary>
    /// Where the panes lie on the four walls of a unit tower (red 255 on a pane, 0 on bare wall), the walls side by
    /// side in the order <see cref="WindowedTower"/> maps them. Pane edges fall on pixel edges and the texture is
    /// sampled unsmoothed, so a pane keeps the sharp outline it would have as geometry.
    /// </summary>
    public static Texture WindowPanes => LazyWindowPanes.Value;

    /// <summary>Whether a point (x across -4..4, y up 0..1) of wall <paramref name="face"/> of a unit tower lies on a lit-able pane.</summary>
    public static bool IsPane(int face, float x, float y)
    {
        const int rows = 6, columns = 4;
        const float width = 0.9f, height = 0.08f;
        int c = (int)MathF.Floor((x + 3.2f) / 1.7f), r = (int)MathF.Floor((y - 0.08f) / 0.15f);
        if (c < 0 || c >= columns || r < 0 || r >= rows) return false;
        if ((r * 7 + c * 3 + face) % 5 == 0) return false; // some rooms are dark
        float x0 = -3.2f + c * 1.7f, y0 = 0.08f + r * 0.15f;
        return x >= x0 && x < x0 + width && y >= y0 && y < y0 + height;
    }

    private static Texture BuildWindowPanes()
    {
        const int faceWidth = 8 * PanePixelsAcross, width = 4 * faceWidth, height = PanePixelsUp;
        var rgba = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                // Sampled at the pixel's centre: its edges are the panes' edges.
                float x = -4f + (col % faceWidth + 0.5f) / PanePixelsAcross, y = (row + 0.5f) / PanePixelsUp;
                byte v = IsPane(col / faceWidth, x, y) ? (byte)255 : (byte)0;
                int at = (row * width + col) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (v, v, v, 255);
            }
        var panes = Texture.FromPixels("window panes", width, height, rgba, readable: true);
        panes.Smooth = false;
        panes.Repeat = false;
        return panes;
    }

    private static Mesh BuildPine(string name, Rgba needles, Rgba top)
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 0.22f, 0.16f, 1.4f, 4, new Rgba(0.3f, 0.2f, 0.12f), bottomCap: false);
        b.AddFrustumY(new Vector3(0, 1.2f, 0), 1.6f, 0f, 3.2f, 6, needles);
        b.AddFrustumY(new Vector3(0, 3.0f, 0), 1.15f, 0f, 2.6f, 6, needles, bottomCap: false);
        b.AddFrustumY(new Vector3(0, 4.6f, 0), 0.7f, 0f, 1.8f, 6, top, bottomCap: false);
        return b.ToMesh(name);
    }

    private static Mesh BuildCactus()
    {
        var b = new MeshBuilder();
        var green = new Rgba(0.24f, 0.5f, 0.26f);
        b.AddFrustumY(Vector3.Zero, 0.35f, 0.3f, 4.2f, 6, green, bottomCap: false);
        b.AddBox(new Vector3(0.7f, 2.0f, 0), new Vector3(1.1f, 0.45f, 0.45f), green);
        b.AddFrustumY(new Vector3(1.1f, 2.0f, 0), 0.24f, 0.2f, 1.6f, 5, green, bottomCap: false);
        b.AddBox(new Vector3(-0.6f, 2.7f, 0), new Vector3(0.9f, 0.4f, 0.4f), green);
        b.AddFrustumY(new Vector3(-0.95f, 2.7f, 0), 0.2f, 0.17f, 1.2f, 5, green, bottomCap: false);
        return b.ToMesh("cactus");
    }

    private static Mesh BuildMesa()
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 30f, 24f, 18f, 7, new Rgba(0.7f, 0.36f, 0.22f), bottomCap: false);
        b.AddFrustumY(new Vector3(0, 18f, 0), 24f, 22f, 6f, 7, new Rgba(0.78f, 0.46f, 0.3f), bottomCap: false);
        return b.ToMesh("mesa");
    }

    private static Mesh BuildPeak(string name, Rgba rock, Rgba snow)
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 120f, 40f, 90f, 7, rock, bottomCap: false);
        b.AddFrustumY(new Vector3(0, 90f, 0), 40f, 0f, 45f, 7, snow, bottomCap: false);
        return b.ToMesh(name);
    }

    private static Mesh BuildDune()
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 14f, 3f, 3.5f, 8, new Rgba(0.86f, 0.72f, 0.46f), bottomCap: false);
        return b.ToMesh("dune");
    }

    private static Mesh BuildSnowBank()
    {
        var b = new MeshBuilder();
        b.AddFrustumY(Vector3.Zero, 2.4f, 0.8f, 1.0f, 6, new Rgba(0.95f, 0.96f, 1f), bottomCap: false);
        return b.ToMesh("snow bank");
    }

    private static Mesh BuildLampPost()
    {
        var b = new MeshBuilder();
        var steel = new Rgba(0.3f, 0.32f, 0.36f);
        b.AddFrustumY(Vector3.Zero, 0.16f, 0.12f, 7.8f, 5, steel, bottomCap: false);
        b.AddBox(new Vector3(0, 7.8f, 0.9f), new Vector3(0.2f, 0.2f, 1.9f), steel);
        return b.ToMesh("lamp post");
    }

    /// <summary>A disc of lamp light on the road under the lamp's head, lifted a hair above the road.</summary>
    private static Mesh BuildLightPool(string name, float radius, float lift)
    {
        var b = new MeshBuilder();
        const int sides = 12;
        var centre = b.AddVertex(new Vector3(0, lift, 2.4f), Vector3.UnitY, default, Rgba.White);
        for (int i = 0; i <= sides; i++)
        {
            float a = -i * MathF.Tau / sides; // clockwise seen from below: counter-clockwise from above
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, lift, 2.4f + MathF.Sin(a) * radius), Vector3.UnitY, default, new Rgba(0.25f, 0.22f, 0.12f));
        }
        for (int i = 0; i < sides; i++) b.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
        return b.ToMesh(name);
    }

    private static Mesh Box(string name, Vector3 centre, Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(centre, size, Rgba.White);
        return b.ToMesh(name);
    }
}
