using System.Numerics;
using Host;

namespace App;

/// <summary>The six maps in map order, and a picture of each for the loading overlay and the map screen.</summary>
public static class MapCatalog
{
    public static readonly IReadOnlyList<MapDefinition> Maps =
    [
        CircuitMap.Definition(),
        CityMap.Definition(),
        MountainMap.Definition(),
        DesertMap.Definition(),
        SnowMap.Definition(),
        NightCityMap.Definition(),
    ];

    public const int PictureWidth = 320;
    public const int PictureHeight = 180;

    private static readonly Lazy<Texture>[] LazyPictures = Maps.Select(m => new Lazy<Texture>(() => DrawPicture(m))).ToArray();

    /// <summary>Map <paramref name="number"/>, or map 0 when there is no such map.</summary>
    public static MapDefinition Get(int number) => number >= 0 && number < Maps.Count ? Maps[number] : Maps[0];

    /// <summary>The picture of map <paramref name="number"/> (map 0's when there is no such map), drawn once.</summary>
    public static Texture Picture(int number) => LazyPictures[number >= 0 && number < Maps.Count ? number : 0].Value;

    /// <summary>
    /// The map seen from high above its start: its sky along the top, its ground below, and the road's real
    /// shape laid on the ground, with lamps along it on a night map.
    /// </summary>
    private static Texture DrawPicture(MapDefinition map)
    {
        const int w = PictureWidth, h = PictureHeight;
        const int horizon = 46;
        var theme = map.Theme;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Rgba c = y < horizon
                    ? Rgba.Lerp(theme.SkyZenith, theme.SkyHorizon, y / (float)horizon)
                    : ((x / 20 + y / 20) & 1) == 0 ? theme.GroundA : theme.GroundB;
                Put(px, x, y, c);
            }
        var line = TrackBuilder.Smooth(map.Track.ControlPoints, 8);
        float x0 = line.Min(p => p.X), x1 = line.Max(p => p.X), z0 = line.Min(p => p.Z), z1 = line.Max(p => p.Z);
        float scale = MathF.Min((w - 40) / MathF.Max(1f, x1 - x0), (h - horizon - 20) / MathF.Max(1f, z1 - z0));
        Vector2 ToPicture(Vector3 p) => new(w / 2f + (p.X - (x0 + x1) / 2f) * scale, horizon + 10 + (h - horizon - 20) / 2f + (p.Z - (z0 + z1) / 2f) * scale);
        var points = Thinned(line.Select(ToPicture), 1f);
        SprinkleProps(px, theme, map.Number, points, horizon);
        var road = Rgba.Lerp(new Rgba(0.24f, 0.24f, 0.26f), theme.RoadTint, 0.3f);
        for (int pass = 0; pass < 2; pass++)
        {
            float radius = pass == 0 ? 4.5f : 3f;
            var colour = pass == 0 ? Rgba.White : road;
            for (int i = 0; i < points.Length; i++) Capsule(px, points[i], points[(i + 1) % points.Length], radius, colour);
        }
        if (theme.Night)
            for (int i = 0; i < line.Count; i += 3) Disc(px, ToPicture(line[i]), 1.5f, new Rgba(1f, 0.85f, 0.4f));
        return Texture.FromPixels("map picture " + map.Name, w, h, px, readable: true);
    }

    /// <summary>The map's props as small squares on its ground, the same every time, never on the road.</summary>
    private static void SprinkleProps(byte[] px, MapTheme theme, int seed, Vector2[] road, int horizon)
    {
        var random = new Random(1000 + seed);
        int size = theme.PicturePropSize;
        var nearRoad = NearRoad(road, 8f);
        for (int placed = 0, tries = 0; placed < 260 && tries < 4000; tries++)
        {
            var at = new Vector2(random.Next(0, PictureWidth - size), random.Next(horizon + 2, PictureHeight - size));
            if (nearRoad[(int)at.Y * PictureWidth + (int)at.X]) continue;
            var colour = theme.PictureProps[random.Next(theme.PictureProps.Length)];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    Put(px, (int)at.X + x, (int)at.Y + y, colour);
            placed++;
        }
    }

    /// <summary>The picture's pixels closer than <paramref name="reach"/> to the road, marked once so that each try is one look-up.</summary>
    private static bool[] NearRoad(Vector2[] road, float reach)
    {
        var near = new bool[PictureWidth * PictureHeight];
        for (int i = 0; i < road.Length; i++)
            ForEachNear(road[i], road[(i + 1) % road.Length], reach, inclusive: false, (x, y) => near[y * PictureWidth + x] = true);
        return near;
    }

    /// <summary>
    /// The line's points, in order, leaving out each point closer than <paramref name="spacing"/> to the last
    /// one kept: the road's line has many points to a pixel, and strokes between them would paint the same pixels over and over.
    /// </summary>
    private static Vector2[] Thinned(IEnumerable<Vector2> line, float spacing)
    {
        var kept = new List<Vector2>();
        foreach (var p in line)
            if (kept.Count == 0 || Vector2.DistanceSquared(kept[^1], p) >= spacing * spacing) kept.Add(p);
        return kept.ToArray();
    }

    /// <summary>A stroke of the road: the pixels within <paramref name="radius"/> of the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void Capsule(byte[] px, Vector2 a, Vector2 b, float radius, Rgba colour) =>
        ForEachNear(a, b, radius, inclusive: true, (x, y) => Put(px, x, y, colour));

    private static void ForEachNear(Vector2 a, Vector2 b, float radius, bool inclusive, Action<int, int> act)
    {
        var ab = b - a;
        float length2 = ab.LengthSquared(), radius2 = radius * radius;
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius)), y1 = Math.Min(PictureHeight - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius));
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius)), x1 = Math.Min(PictureWidth - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x, y);
                float t = length2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f) : 0f;
                float d2 = Vector2.DistanceSquared(p, a + ab * t);
                if (d2 < radius2 || (inclusive && d2 == radius2)) act(x, y);
            }
    }

    private static void Disc(byte[] px, Vector2 centre, float radius, Rgba colour)
    {
        for (int y = (int)(centre.Y - radius); y <= (int)(centre.Y + radius); y++)
            for (int x = (int)(centre.X - radius); x <= (int)(centre.X + radius); x++)
                if (x >= 0 && y >= 0 && x < PictureWidth && y < PictureHeight && Vector2.DistanceSquared(new Vector2(x, y), centre) <= radius * radius)
                    Put(px, x, y, colour);
    }

    private static void Put(byte[] px, int x, int y, Rgba c)
    {
        int i = (y * PictureWidth + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        px[i + 3] = 255;
    }
}
