using System.Numerics;
using App.Content;
using Host;

namespace App.Scenes;

/// <summary>
/// The chase level's road: the test circuit from the track builder (road and barriers as colliders, the
/// route whose waypoints double as the AI drivers' list), with start points spread evenly round the lap
/// and, when drawn, the road, scenery and the minimap's picture of the road.
/// </summary>
public static class ChaseTrack
{
    public const int StartCount = 8;

    /// <summary>Route distance of the racers' start; the start line and the start trigger lie a little past it.</summary>
    public const float RacersStartDistance = 60f;
    public const float StartLineDistance = 72f;
    public const float StartTriggerDistance = 80f;

    public static BuiltTrack Build(GameHost host, bool visuals)
    {
        var circuit = TestTrack.Definition();
        float lap = TrackBuilder.RingLength(circuit.ControlPoints);
        var track = TrackBuilder.Build(host, circuit with
        {
            Name = "Chase Circuit",
            StartDistance = RacersStartDistance,
            StartCount = StartCount,
            StartSpacing = lap / StartCount, // spread round the lap: places to bring racers back or in
        });
        BuildWorld(host, track, visuals);
        return track;
    }

    public static (Vector3 Centre, Vector2 HalfSize) Extent(BuiltTrack track)
    {
        var line = track.CentreLine;
        float x0 = line.Min(p => p.X), x1 = line.Max(p => p.X), z0 = line.Min(p => p.Z), z1 = line.Max(p => p.Z);
        return (new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector2((x1 - x0) / 2f, (z1 - z0) / 2f));
    }

    private static void BuildWorld(GameHost host, BuiltTrack track, bool visuals)
    {
        var (centre, half) = Extent(track);
        var floor = host.CreateObject("Floor");
        floor.Position = centre + new Vector3(0, -0.6f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * half.X + 800f, 1f, 2f * half.Y + 800f);
        if (!visuals) return;
        var sun = host.CreateObject("Sun");
        sun.AddComponent<LightSource>().Kind = LightKind.Directional;
        sun.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.3f));
        Scenery.Sky(host, 1400f).Position = centre;
        Scenery.Ground(host, 2f * MathF.Max(half.X, half.Y) + 900f).Position = centre;

        var line = track.CentreLine;
        float width = TestTrack.Definition().RoadWidth;
        var road = host.CreateObject("Road");
        CarModel.AddRenderer(road, RoadMeshes.Ribbon(line, width, closed: true), ContentMaterials.Of(host).Road);
        CarModel.AddRenderer(road.CreateChild("Barriers"), RoadMeshes.Barriers(line, width, closed: true, TestTrack.Definition().BarrierHeight), ContentMaterials.Of(host).Barrier);

        // The road as the minimap draws it: under the markers, on their layer, so the main camera never sees it.
        var map = host.CreateObject("MinimapRoad");
        map.Layer = ChaseCars.MarkerLayer;
        map.Position = new Vector3(0, -60f, 0);
        CarModel.AddRenderer(map, RoadMeshes.Ribbon(Flat(line), width * 2f, closed: true), ContentMaterials.Glow("minimap road", new Rgba(0.35f, 0.38f, 0.42f), on: true));

        var props = host.CreateObject("Props");
        props.Position = centre;
        var coarse = line.Where((_, i) => i % 4 == 0).ToList();
        float reach = MathF.Max(half.X, half.Y) + 350f;
        bool OffRoad(Vector3 local) => DistanceToLine(coarse, local + centre) > width * 1.2f;
        Scenery.Scatter(props, "Trees", Scenery.Tree, 420, OffRoad, host.Random, 0f, reach);
        Scenery.Scatter(props, "Rocks", Scenery.Rock, 120, OffRoad, host.Random, 0f, reach);
        Scenery.Scatter(props, "Buildings", Scenery.Building, 40, p => DistanceToLine(coarse, p + centre) > 60f, host.Random, 0f, reach, 0.8f, 1.6f);
    }

    private static List<Vector3> Flat(IReadOnlyList<Vector3> line) => line.Select(p => p with { Y = 0f }).ToList();

    private static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 p)
    {
        float best = float.MaxValue;
        p.Y = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            var a = line[i] with { Y = 0f };
            var b = line[(i + 1) % line.Count] with { Y = 0f };
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }
}
