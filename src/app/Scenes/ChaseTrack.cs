using System.Numerics;
using App.Content;
using Host;

namespace App.Scenes;

/// <summary>
/// The chase level's road: a closed loop of two long straights joined by wide bends, on flat ground.
/// The waypoint objects of the route double as the AI drivers' waypoint list.
/// </summary>
public static class ChaseTrack
{
    public const float RoadWidth = 16f;
    public const int WaypointCount = 48;
    private const float HalfStraight = 120f;
    private const float BendRadius = 95f;

    /// <summary>The road's centre line, driving order, turning left.</summary>
    public static List<Vector3> CentreLine()
    {
        // A stadium shape: walk its perimeter at equal spacing.
        float straight = 2f * HalfStraight, bend = MathF.PI * BendRadius, total = 2f * straight + 2f * bend;
        var points = new List<Vector3>(WaypointCount);
        for (int i = 0; i < WaypointCount; i++) points.Add(PointAt(i * total / WaypointCount, straight, bend));
        return points;
    }

    private static Vector3 PointAt(float s, float straight, float bend)
    {
        // Starts at the middle of the near straight heading -Z (the world's forward) along x = +R.
        float[] parts = [straight / 2f, bend, straight, bend, straight / 2f];
        if (s < parts[0]) return new Vector3(BendRadius, 0, -s);
        s -= parts[0];
        if (s < bend) return Arc(new Vector3(0, 0, -HalfStraight), 0f, s / BendRadius);
        s -= bend;
        if (s < straight) return new Vector3(-BendRadius, 0, -HalfStraight + s);
        s -= straight;
        if (s < bend) return Arc(new Vector3(0, 0, HalfStraight), MathF.PI, s / BendRadius);
        s -= bend;
        return new Vector3(BendRadius, 0, HalfStraight - s);
    }

    private static Vector3 Arc(Vector3 centre, float startAngle, float angle)
    {
        // Angle 0 is the +X side; the far bend sweeps through -Z, the near one (from angle pi) through +Z.
        float a = startAngle + angle;
        return centre + new Vector3(MathF.Cos(a) * BendRadius, 0, -MathF.Sin(a) * BendRadius);
    }

    public static SceneObject BuildRoute(GameHost host, IReadOnlyList<Vector3> line)
    {
        var route = host.CreateObject("Route");
        for (int i = 0; i < line.Count; i++)
        {
            var wp = route.CreateChild($"Waypoint {i:00}", line[i]);
            wp.Rotation = MathX.LookRotation(line[(i + 1) % line.Count] - line[i]);
        }
        route.AddComponent<RouteCircuit>();
        route.AddComponent<AIWaypointList>();
        return route;
    }

    public static void BuildWorld(GameHost host, IReadOnlyList<Vector3> line, bool scenery)
    {
        var sun = host.CreateObject("Sun");
        sun.AddComponent<LightSource>().Kind = LightKind.Directional;
        sun.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.3f));
        var ground = scenery ? Scenery.Ground(host) : host.CreateObject("Ground");
        var floor = ground.CreateChild("Floor");
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1200f, 1f, 1200f);
        if (!scenery) return;
        Scenery.Sky(host);
        var road = host.CreateObject("Road");
        CarModel.AddRenderer(road, RoadMeshes.Ribbon(line, RoadWidth, closed: true), ContentMaterials.Of(host).Road);
        CarModel.AddRenderer(road.CreateChild("Barriers"), RoadMeshes.Barriers(line, RoadWidth + 2f, closed: true), ContentMaterials.Of(host).Barrier);
        // The road as the minimap draws it: under the markers, on their layer, so the main camera never sees it.
        var map = host.CreateObject("MinimapRoad");
        map.Layer = ChaseCars.MarkerLayer;
        map.Position = new Vector3(0, -48f, 0);
        CarModel.AddRenderer(map, RoadMeshes.Ribbon(line, RoadWidth * 1.5f, closed: true), ContentMaterials.Glow("minimap road", new Rgba(0.35f, 0.38f, 0.42f), on: true));
        var props = host.CreateObject("Props");
        bool OffRoad(Vector3 p) => DistanceToLine(line, p) > RoadWidth;
        Scenery.Scatter(props, "Trees", Scenery.Tree, 260, OffRoad, host.Random, 10f, 320f);
        Scenery.Scatter(props, "Rocks", Scenery.Rock, 80, OffRoad, host.Random, 10f, 320f);
        Scenery.Scatter(props, "Buildings", Scenery.Building, 30, p => DistanceToLine(line, p) > 40f, host.Random, 230f, 420f, 0.8f, 1.6f);
    }

    private static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % line.Count];
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
