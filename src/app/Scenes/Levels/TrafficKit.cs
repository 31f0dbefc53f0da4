using App.Content;
using Game;
using Host;

namespace App.Scenes.Levels;

/// <summary>
/// Puts two-way traffic on a level's road: one <see cref="TrafficManager"/> on the road path with the
/// traffic car templates, and a <see cref="TrafficLookout"/> that warns the AI drivers of it. A chase level measures the spreading from its first racer start; a lap race
/// passes its grid as <paramref name="startPoint"/> and keeps the cars waiting until its start releases them.
/// </summary>
public static class TrafficKit
{
    /// <summary>A car for every 120 m of road: four-car groups about 480 m apart.</summary>
    public const float RoadPerCar = 120f;

    public static TrafficManager Place(GameHost host, RoadPath roadPath, bool night, int? carCount = null,
        SceneObject? startPoint = null, bool waitForStart = false, bool visuals = true, float roadWidth = 16f)
    {
        var traffic = host.CreateObject("Traffic").AddComponent<TrafficManager>();
        traffic.carTemplates = TrafficCars.All(visuals);
        traffic.carCount = carCount ?? Math.Max(4, (int)(roadPath.Length / RoadPerCar));
        traffic.path = roadPath;
        traffic.night = night;
        traffic.startPoint = startPoint;
        traffic.waitForStart = waitForStart;
        var lookout = traffic.Owner.AddComponent<TrafficLookout>();
        lookout.traffic = traffic;
        lookout.roadHalfWidth = roadWidth / 2f;
        return traffic;
    }
}
