using System.Numerics;
using App.Content;
using Host;

namespace App;

/// <summary>
/// What a map's scenery recipe works with: the built road, the map's extent and ways to put props beside
/// the road or scatter them over the land without ever covering the road.
/// </summary>
public sealed class MapScenery
{
    private readonly List<Vector3> _coarse;

    public MapScenery(GameHost host, MapDefinition map, BuiltTrack track, SceneObject root)
    {
        Host = host;
        Map = map;
        Track = track;
        Root = root;
        _coarse = track.CentreLine.Where((_, i) => i % 4 == 0).Select(p => p with { Y = 0f }).ToList();
        var (centre, half) = MapWorld.Extent(track);
        Centre = centre;
        HalfSize = half;
    }

    public GameHost Host { get; }
    public MapDefinition Map { get; }
    public BuiltTrack Track { get; }
    public SceneObject Root { get; }
    public GameRandom Random => Host.Random;
    public Vector3 Centre { get; }
    public Vector2 HalfSize { get; }
    public float RoadWidth => Map.Track.RoadWidth;
    public float Reach => MathF.Max(HalfSize.X, HalfSize.Y);

    /// <summary>The height of the ground the props stand on.</summary>
    public float GroundHeight { get; set; }

    public Material PropsMaterial => ContentMaterials.Of(Host).Props;

    /// <summary>Horizontal distance from <paramref name="p"/> to the road's centre line.</summary>
    public float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        p.Y = 0f;
        for (int i = 0; i < _coarse.Count; i++)
        {
            var a = _coarse[i];
            var ab = _coarse[(i + 1) % _coarse.Count] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Props of one mesh scattered round the map, at least <paramref name="clearance"/> from the road's centre.</summary>
    public InstancedRenderer Scatter(string name, Mesh mesh, int count, float clearance, float margin, float minScale = 0.8f,
        float maxScale = 1.4f, Material? material = null)
    {
        var props = NewSet(name, mesh, material);
        float reach = Reach + margin;
        int placed = 0, tries = 0;
        while (placed < count && tries++ < count * 20)
        {
            var at = Centre + new Vector3(Random.Range(-reach, reach), 0f, Random.Range(-reach, reach));
            if (DistanceToRoad(at) < clearance) continue;
            props.Add(at with { Y = GroundHeight }, Random.Range(0f, 360f), Random.Range(minScale, maxScale));
            placed++;
        }
        return props;
    }

    /// <summary>
    /// Places beside the road on both sides every <paramref name="spacing"/> metres, <paramref name="offset"/>
    /// from the centre line, each with the right-hand direction pointing away from the road; places that
    /// would come near another stretch of the road are left out.
    /// </summary>
    public IEnumerable<(Vector3 Position, Vector3 Away, float Along)> RoadSide(float spacing, float offset, float jitter = 0f)
    {
        var line = Track.CentreLine;
        float lap = Track.Length;
        float step = lap / line.Count;
        int every = Math.Max(1, (int)MathF.Round(spacing / step));
        for (int i = 0; i < line.Count; i += every)
        {
            var right = RoadMeshes.SideOf(line, i, closed: true);
            foreach (float side in new[] { -1f, 1f })
            {
                float off = offset + (jitter > 0f ? Random.Range(0f, jitter) : 0f);
                var at = line[i] + right * side * off;
                if (DistanceToRoad(at) < off - 1f) continue;
                yield return (at, right * side, i * step);
            }
        }
    }

    /// <summary>Instances of one mesh beside the road, facing it, with a scale chosen per place.</summary>
    public InstancedRenderer AlongRoad(string name, Mesh mesh, float spacing, float offset, Func<GameRandom, Vector3> scale,
        float jitter = 0f, float height = float.NaN, Material? material = null)
    {
        var props = NewSet(name, mesh, material);
        foreach (var (at, away, _) in RoadSide(spacing, offset, jitter))
        {
            var s = scale(Random);
            float yaw = MathF.Atan2(away.X, away.Z);
            float y = float.IsNaN(height) ? GroundHeight : height;
            props.Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at with { Y = y }));
        }
        return props;
    }

    /// <summary>A glowing material: lamps, lit windows and light pools that need no sun to be seen.</summary>
    public static Material Lit(string name, Rgba glow) => ContentMaterials.Glow(name, glow, on: true);

    public InstancedRenderer NewSet(string name, Mesh mesh, Material? material = null)
    {
        var props = Root.CreateChild(name).AddComponent<InstancedRenderer>();
        props.Mesh = mesh;
        props.SharedMaterial = material ?? PropsMaterial;
        return props;
    }
}
