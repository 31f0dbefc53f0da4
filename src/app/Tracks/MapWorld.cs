using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App;

/// <summary>
/// Builds a map's place around its road: the floor that catches cars, and when drawn the sun, light and
/// haze, sky, ground, the road and its barriers, the minimap's picture of the road and the map's scenery.
/// </summary>
public static class MapWorld
{
    /// <summary>The layer of the map markers and the minimap's road: only the minimap camera sees it.</summary>
    public const int MinimapLayer = App.Scenes.ChaseCars.MarkerLayer;

    /// <summary>Road rising or falling more than this makes a hill map, whose floor lies well below the road.</summary>
    private const float HillyRange = 3f;

    /// <summary>The track of <paramref name="map"/>, with start points spread evenly round the lap.</summary>
    public static BuiltTrack BuildTrack(GameHost host, MapDefinition map, float startDistance, int startCount)
    {
        float lap = TrackBuilder.RingLength(map.Track.ControlPoints);
        return TrackBuilder.Build(host, map.Track with
        {
            StartDistance = startDistance,
            StartCount = startCount,
            StartSpacing = lap / startCount, // spread round the lap: places to bring racers back or in
        });
    }

    public static (Vector3 Centre, Vector2 HalfSize) Extent(BuiltTrack track)
    {
        var (min, max) = LinePoints.Bounds(track.CentreLine);
        return (new Vector3((min.X + max.X) / 2f, 0f, (min.Z + max.Z) / 2f), new Vector2((max.X - min.X) / 2f, (max.Z - min.Z) / 2f));
    }

    /// <summary>Where the floor under a map lies: just under a flat road, well under a road that climbs.</summary>
    public static float FloorHeight(BuiltTrack track)
    {
        var (min, max) = LinePoints.Bounds(track.CentreLine);
        return IsHilly(min, max) ? min.Y - 8f : min.Y - 0.1f;
    }

    private static bool IsHilly(BuiltTrack track)
    {
        var (min, max) = LinePoints.Bounds(track.CentreLine);
        return IsHilly(min, max);
    }

    private static bool IsHilly(Vector3 min, Vector3 max) => max.Y - min.Y > HillyRange;

    /// <summary>
    /// The slopes from both edges of the road down to the ground at <paramref name="groundHeight"/>, spreading
    /// <paramref name="spread"/> metres out for every metre of drop, as quads (top, foot, next foot, next top)
    /// with the direction they face. The tops lie a little outside the road and under its surface, so no
    /// slope ever reaches over the road.
    /// </summary>
    public static IEnumerable<(Vector3 Top0, Vector3 Foot0, Vector3 Foot1, Vector3 Top1, Vector3 Outward)> EmbankmentQuads(
        BuiltTrack track, float roadWidth, float groundHeight, float spread)
    {
        var line = track.CentreLine;
        float edge = roadWidth / 2f + 0.3f;
        for (int i = 0; i < line.Count; i += 2)
        {
            int j = (i + 2) % line.Count;
            var ri = RoadMeshes.SideOf(line, i, closed: true);
            var rj = RoadMeshes.SideOf(line, j, closed: true);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 Top(Vector3 p, Vector3 r) => p + r * side * edge - MathX.Up * 0.45f;
                Vector3 Foot(Vector3 p, Vector3 r)
                {
                    float drop = MathF.Max(0f, p.Y - groundHeight);
                    return (p + r * side * (edge + drop * spread)) with { Y = groundHeight - 0.5f };
                }
                yield return (Top(line[i], ri), Foot(line[i], ri), Foot(line[j], rj), Top(line[j], rj), ri * side + MathX.Up);
            }
        }
    }

    /// <summary>A car below this height has left the road: on a hill map, above the floor that catches it.</summary>
    public static float FallOffHeight(BuiltTrack track) => IsHilly(track) ? FloorHeight(track) + 3f : track.FallOffHeight;

    /// <summary>The floor, and when drawn the light, sky, ground, road and the minimap's road.</summary>
    public static void BuildGround(GameHost host, MapDefinition map, BuiltTrack track, bool visuals)
    {
        var (centre, half) = Extent(track);
        float floorY = FloorHeight(track);
        var floor = host.CreateObject("Floor");
        floor.Position = centre + new Vector3(0, floorY - 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * half.X + 800f, 1f, 2f * half.Y + 800f);
        if (IsHilly(track) && map.EmbankmentSpread is { } spread) BuildSolidEmbankment(host, map, track, floorY, spread);
        if (!visuals) return;
        var theme = map.Theme;
        BuildLight(host, theme);
        var sky = Scenery.Sky(host, 1400f, theme.SkyHorizon, theme.SkyZenith);
        sky.Position = centre;
        var ground = Scenery.Ground(host, 2f * MathF.Max(half.X, half.Y) + 900f, theme.GroundA, theme.GroundB);
        ground.Position = centre with { Y = floorY };
        BuildRoad(host, map, track);
        BuildMinimapRoad(host, track, map.Track.RoadWidth);
    }

    /// <summary>
    /// The slopes under a raised road as solid land, so that a car that leaves the road lands beside it
    /// rather than dropping to the floor far below; it slides or drives down to the floor, where the level
    /// puts it back on the road.
    /// </summary>
    private static void BuildSolidEmbankment(GameHost host, MapDefinition map, BuiltTrack track, float groundHeight, float spread)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (top0, foot0, foot1, top1, _) in EmbankmentQuads(track, map.Track.RoadWidth, groundHeight, spread))
        {
            int k = vertices.Count;
            vertices.AddRange([top0, foot0, foot1, top1]);
            indices.AddRange([k, k + 1, k + 2, k, k + 2, k + 3]);
        }
        var slopes = host.CreateObject("Embankment");
        slopes.Layer = Layers.Default;
        slopes.AddComponent<MeshCollider>().SetTriangles(vertices, indices);
    }

    /// <summary>The map's own scenery round the road.</summary>
    public static void Decorate(GameHost host, MapDefinition map, BuiltTrack track)
    {
        var props = host.CreateObject("Props");
        map.Decorate(new MapScenery(host, map, track, props) { GroundHeight = FloorHeight(track) });
    }

    private static void BuildLight(GameHost host, MapTheme theme)
    {
        var sun = host.CreateObject("Sun");
        var light = sun.AddComponent<LightSource>();
        light.Kind = LightKind.Directional;
        light.Color = theme.SunColor;
        light.Intensity = theme.SunIntensity;
        sun.Rotation = MathX.LookRotation(Vector3.Normalize(theme.SunDirection));
        var lighting = sun.AddComponent<SceneLighting>();
        lighting.Ambient = theme.Ambient;
        lighting.FogColor = theme.FogColor;
        lighting.FogDensity = theme.FogDensity;
    }

    private static void BuildRoad(GameHost host, MapDefinition map, BuiltTrack track)
    {
        var road = host.CreateObject("Road");
        var roadMaterial = new Material("road " + map.Name) { Color = map.Theme.RoadTint };
        var barrierMaterial = new Material("barrier " + map.Name) { Color = map.Theme.BarrierTint };
        var (roadPieces, barrierPieces) = RunOptions.Of(host).Rehearsal ? MakeRoadPieces(map, track) : RoadPiecesOf(map, track);
        RoadMeshes.AddPieces(road, roadPieces, roadMaterial);
        RoadMeshes.AddPieces(road.CreateChild("Barriers"), barrierPieces, barrierMaterial);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MapDefinition, Lazy<(List<Mesh> Road, List<Mesh> Barriers)>> RoadPieces =
        new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The road and barrier pieces of <paramref name="map"/>, made once per map: its other level, or the same
    /// level again, reuses the meshes (and so their copies on the graphics card while they are kept there)
    /// instead of making them anew. They depend only on the map's centre line, width and barrier height.
    /// </summary>
    private static (List<Mesh> Road, List<Mesh> Barriers) RoadPiecesOf(MapDefinition map, BuiltTrack track) =>
        RoadPieces.GetOrAdd(map, _ => new Lazy<(List<Mesh>, List<Mesh>)>(() => MakeRoadPieces(map, track))).Value;

    private static (List<Mesh> Road, List<Mesh> Barriers) MakeRoadPieces(MapDefinition map, BuiltTrack track)
    {
        var line = track.CentreLine;
        float width = map.Track.RoadWidth;
        return (RoadMeshes.Pieces(RoadMeshes.Ribbon(line, width, closed: true)),
            RoadMeshes.Pieces(RoadMeshes.Barriers(line, width, closed: true, map.Track.BarrierHeight)));
    }

    /// <summary>The road as the minimap draws it: under the markers, on their layer, so the main camera never sees it.</summary>
    private static void BuildMinimapRoad(GameHost host, BuiltTrack track, float width)
    {
        var map = host.CreateObject("MinimapRoad");
        map.Layer = MinimapLayer;
        map.Position = new Vector3(0, LinePoints.Bounds(track.CentreLine).Min.Y - 60f, 0);
        var flat = LinePoints.Flattened(track.CentreLine);
        CarModel.AddRenderer(map, RoadMeshes.Outline(flat, width * 2f, closed: true), ContentMaterials.Glow("minimap road", new Rgba(0.35f, 0.38f, 0.42f), on: true));
    }
}
