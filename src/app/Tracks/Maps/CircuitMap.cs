/*
 * Describes a map that borrows TestTrack's layout under a new name, keeps the default theme, and
 * stores Decorate as a callback that MapWorld.Decorate runs with the built track to scatter trees,
 * rocks and buildings.
 */
using App.Content;
using Host;

namespace App;

/// <summary>Map 0: the test circuit in green country, trees, rocks and farmhouses round it.</summary>
public static class CircuitMap
{
    /// <summary>
    /// TestTrack's 14 m hill exceeds MapWorld's 3 m limit for flat roads, so the floor lies 8 m
    /// below the lowest road.
    /// </summary>
    public static MapDefinition Definition() => new()
    {
        Number = 0,
        Name = "Circuit",
        Title = "Green Circuit",
        Track = TestTrack.Definition() with { Name = "Chase Circuit" },
        Theme = new MapTheme(),
        Decorate = Decorate,
        TrafficCars = 8,
    };

    private static void Decorate(MapScenery s)
    {
        float w = s.RoadWidth;
        s.Scatter("Trees", Scenery.Tree, 420, w * 1.2f, 350f);
        s.Scatter("Rocks", Scenery.Rock, 120, w * 1.2f, 350f);
        s.Scatter("Buildings", Scenery.Building, 40, 60f, 350f, 0.8f, 1.6f);
    }
}
