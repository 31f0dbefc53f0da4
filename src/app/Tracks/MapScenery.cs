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
        _coarse = LinePoints.Flattened(track.CentreLine, every: 4);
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

    /// <summary>Like <see cref="Scatter"/>, with a scale per axis chosen for each prop.</summary>
    public InstancedRenderer ScatterScaled(string name, Mesh mesh, int count, float clearance, float margin, Func<GameRandom, Vector3> scale,
        Material? material = null)
    {
        var props = NewSet(name, mesh, material);
        float reach = Reach + margin;
        int placed = 0, tries = 0;
        while (placed < count && tries++ < count * 20)
        {
            var at = Centre + new Vector3(Random.Range(-reach, reach), 0f, Random.Range(-reach, reach));
            if (DistanceToRoad(at) < clearance) continue;
            props.Add(Matrix4x4.CreateScale(scale(Random)) * Matrix4x4.CreateRotationY(Random.Range(0f, MathF.Tau))
                * Matrix4x4.CreateTranslation(at with { Y = GroundHeight }));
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

    /// <summary>
    /// The land from the road's edges down to the ground (the map's <see cref="MapDefinition.EmbankmentSpread"/>):
    /// the road runs on a ridge of land instead of floating over the floor. On a hill map the same slopes
    /// are solid (<see cref="MapWorld.BuildGround"/>).
    /// </summary>
    public void Embankment(string name, Rgba colour)
    {
        var b = new MeshBuilder();
        foreach (var (top0, foot0, foot1, top1, outward) in MapWorld.EmbankmentQuads(Track, RoadWidth, GroundHeight, Map.EmbankmentSpread ?? 1.4f))
            FacingQuad(b, top0, foot0, foot1, top1, outward, colour);
        var obj = Root.CreateChild(name);
        CarModel.AddRenderer(obj, b.ToMesh(name), PropsMaterial);
    }

    /// <summary>A quad whose front (the side it is drawn from) turns towards <paramref name="outward"/>.</summary>
    private static void FacingQuad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 outward, Rgba colour)
    {
        var normal = Vector3.Cross(c1 - a, c2 - a);
        if (Vector3.Dot(normal, outward) >= 0f) b.AddQuad(a, c1, c2, d, colour);
        else b.AddQuad(d, c2, c1, a, colour);
    }

    /// <summary>
    /// Tower blocks beside the road, one every <paramref name="spacing"/> metres on both sides, in random wall
    /// colours and heights between <paramref name="low"/> and <paramref name="high"/> metres; with
    /// <paramref name="litWindows"/>, their windows glow.
    /// </summary>
    public void Towers(string name, float spacing, float offset, float low, float high, Rgba[] walls, bool litWindows, float width = 8f)
    {
        var panes = litWindows ? Lit("lit windows", new Rgba(0.95f, 0.8f, 0.45f)) : ContentMaterials.Paint(new Rgba(0.25f, 0.32f, 0.4f));
        var material = WindowedWalls(name + " walls", panes);
        var sets = walls.Select((w, k) => NewSet($"{name} {k}", PlaceProps.WindowedTower(w, Rgba.Lerp(w, Rgba.Black, 0.4f)), material)).ToArray();
        foreach (var (at, away, _) in RoadSide(spacing, offset))
        {
            float height = Random.Range(low, high);
            float w = width * Random.Range(0.85f, 1.15f) / 8f;
            float yaw = MathF.Atan2(away.X, away.Z);
            var place = Matrix4x4.CreateScale(w, height, w) * Matrix4x4.CreateRotationY(yaw)
                * Matrix4x4.CreateTranslation((at + away * (width / 2f)) with { Y = GroundHeight });
            sets[Random.Range(0, sets.Length)].Add(place);
        }
    }

    /// <summary>
    /// Street lamps along both edges of the road, each its own object; lit ones (a night map's) glow, throw a
    /// pool of light on the road and carry <see cref="Game.LightProjector"/>, so they exist only at night.
    /// </summary>
    public List<SceneObject> Lamps(float spacing, bool lit)
    {
        var lamps = new List<SceneObject>();
        var post = PropsMaterial;
        var head = lit ? Lit("lamp glow", new Rgba(1f, 0.85f, 0.5f)) : ContentMaterials.Paint(new Rgba(0.7f, 0.72f, 0.75f));
        var pool = lit ? Lit("lamp light", new Rgba(0.075f, 0.066f, 0.04f)) : null;
        var core = lit ? Lit("lamp light core", new Rgba(0.17f, 0.15f, 0.09f)) : null;
        var parent = Root.CreateChild("Street Lamps");
        foreach (var (at, away, along) in RoadSide(spacing, RoadWidth / 2f + 1.2f))
        {
            var track = Track.Route.GetRoutePoint(along);
            var lamp = parent.CreateChild("Street Lamp");
            lamp.Position = at with { Y = track.Position.Y - 0.5f };
            lamp.Rotation = MathX.LookRotation(away); // the arm (towards local +Z) reaches out over the road
            CarModel.AddRenderer(lamp, PlaceProps.LampPost, post);
            CarModel.AddRenderer(lamp.CreateChild("Head"), PlaceProps.LampHead, head);
            if (pool != null && core != null)
            {
                CarModel.AddRenderer(lamp.CreateChild("Light Pool"), PlaceProps.LightPool, pool);
                CarModel.AddRenderer(lamp.CreateChild("Light Core"), PlaceProps.LightCore, core);
            }
            // A lit lamp belongs to the night: in a day level the traffic manager's flag removes it.
            if (lit) lamp.AddComponent<Game.LightProjector>();
            lamps.Add(lamp);
        }
        return lamps;
    }

    /// <summary>The colour of a window pane under its material's colours, as the panes were first painted.</summary>
    public static readonly Rgba PaneColour = new(1f, 0.9f, 0.6f);

    /// <summary>
    /// The material of <see cref="PlaceProps.WindowedTower"/> walls (lit like <see cref="PropsMaterial"/>) whose
    /// panes look as if drawn in <paramref name="panes"/>: its colours (lit by the sun) and, with "_EMISSION" on,
    /// its emission (their own light).
    /// </summary>
    public static Material WindowedWalls(string name, Material panes)
    {
        var m = new Material(name, Shaders.LitWindows) { MainTexture = PlaceProps.WindowPanes };
        var mask = panes.Colors.TryGetValue(Material.MaskColorProperty, out var c) ? c : Rgba.White;
        var tint = panes.Color;
        m.SetColor(Material.WindowColorProperty, new Rgba(PaneColour.R * tint.R * mask.R, PaneColour.G * tint.G * mask.G, PaneColour.B * tint.B * mask.B));
        m.SetColor(Material.WindowGlowProperty, panes.IsKeywordEnabled(Material.EmissionKeyword) ? panes.GetColor(Material.EmissionColorProperty) : Rgba.Black);
        return m;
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
