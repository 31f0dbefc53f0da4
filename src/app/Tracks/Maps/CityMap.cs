/*
 * Supplies the layout, look and scenery of a daytime city map. Definition has TrackSketch.Loop
 * turn the moves in Draw into control points, with no height function. Decorate is only stored
 * there; MapWorld.Decorate calls it later with scenery made for the built track. It lines the road
 * with two rows of towers in the shared Walls colours, then adds unlit lamps and distant blocks.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App;

/// <summary>Map 1: a downtown block, right-angled corners between walls of tower blocks, street lamps on the kerbs.</summary>
public static class CityMap
{
    /// <summary>
    /// Three of these colours are written out again in the theme's PictureProps, so change both to
    /// keep the map's picture matching its towers.
    /// </summary>
    private static readonly Rgba[] Walls =
    [
        new(0.72f, 0.68f, 0.62f), new(0.55f, 0.58f, 0.64f), new(0.78f, 0.74f, 0.66f),
        new(0.45f, 0.42f, 0.44f), new(0.66f, 0.5f, 0.42f),
    ];

    public static MapDefinition Definition() => new()
    {
        Number = 1,
        Name = "City",
        Title = "Downtown",
        Track = new TrackDefinition
        {
            Name = "Downtown Block",
            ControlPoints = TrackSketch.Loop(Draw, lastTurnRadius: 40f, closingTurnRadius: 40f),
            RoadWidth = 14f,
            BarrierHeight = 1.0f,
        },
        Theme = new MapTheme
        {
            SkyHorizon = new Rgba(0.82f, 0.84f, 0.86f),
            SkyZenith = new Rgba(0.4f, 0.55f, 0.78f),
            GroundA = new Rgba(0.52f, 0.52f, 0.54f),
            GroundB = new Rgba(0.48f, 0.48f, 0.5f),
            FogColor = new Rgba(0.76f, 0.78f, 0.8f),
            FogDensity = 0.005f,
            BarrierTint = new Rgba(0.85f, 0.82f, 0.7f),
            MinimapGround = new Rgba(0.14f, 0.14f, 0.16f),
            PictureProps = [new Rgba(0.72f, 0.68f, 0.62f), new Rgba(0.55f, 0.58f, 0.64f), new Rgba(0.45f, 0.42f, 0.44f)],
            PicturePropSize = 6,
        },
        Decorate = Decorate,
        TrafficCars = 12,
    };

    /// <summary>
    /// Positive angles turn right. The corners sum to 90 + 90 - 90 - 90 + 90 + 90 = 180 degrees, so
    /// the road ends heading opposite to its start, half of the full turn a loop needs; keep that
    /// sum when changing a corner.
    /// </summary>
    private static void Draw(TrackSketch s) => s
        .Straight(300f).Turn(90f, 28f).Straight(150f).Turn(90f, 28f).Straight(120f).Turn(-90f, 28f)
        .Straight(180f).Turn(-90f, 28f).Straight(200f).Turn(90f, 28f).Straight(120f).Turn(90f, 28f);

    private static void Decorate(MapScenery s)
    {
        // Half the 14 m road plus 3 m gives 10 m, which clears the road's edge; the back row's
        // kerb + 22 comes to 32 m.
        float kerb = s.RoadWidth / 2f + 3f;
        s.Towers("Front Towers", spacing: 12f, offset: kerb, low: 9f, high: 42f, Walls, litWindows: false);
        s.Towers("Back Towers", spacing: 20f, offset: kerb + 22f, low: 25f, high: 80f, Walls, litWindows: false, width: 14f);
        s.Lamps(spacing: 36f, lit: false);
        s.ScatterScaled("Far Blocks", PlaceProps.Tower(new Rgba(0.6f, 0.62f, 0.66f), new Rgba(0.3f, 0.3f, 0.32f)), 160, 70f, 500f,
            r => new Vector3(r.Range(1.2f, 2.5f), r.Range(20f, 90f), r.Range(1.2f, 2.5f)));
    }
}
