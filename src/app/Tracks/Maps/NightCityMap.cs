/*
 * Supplies the layout, dark theme and lit scenery of a night city map. Definition has
 * TrackSketch.Loop turn Draw into control points and marks the theme as Night. MapWorld takes
 * light, haze and tints from that theme, and later runs the stored Decorate callback. Decorate
 * asks for lit windows and lamps itself, without reading the Night flag, so the two must be
 * changed together.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App;

/// <summary>
/// Map 5: the city by night: a boulevard and tight blocks under a dark sky, lit windows, street lamps
/// throwing pools of light on the road; a night level for the traffic and the cars' lights.
/// </summary>
public static class NightCityMap
{
    /// <summary>
    /// Both tower rows draw on these dark colours, two of which the theme's PictureProps repeats
    /// beside a warm yellow; change them together.
    /// </summary>
    private static readonly Rgba[] Walls =
    [
        new(0.3f, 0.3f, 0.36f), new(0.24f, 0.26f, 0.32f), new(0.36f, 0.32f, 0.3f), new(0.2f, 0.2f, 0.24f),
    ];

    public static MapDefinition Definition() => new()
    {
        Number = 5,
        Name = "Night",
        Title = "Night City",
        Track = new TrackDefinition
        {
            Name = "Night Boulevard",
            ControlPoints = TrackSketch.Loop(Draw, lastTurnRadius: 40f, closingTurnRadius: 40f),
            RoadWidth = 15f,
            BarrierHeight = 1.0f,
        },
        Theme = new MapTheme
        {
            SkyHorizon = new Rgba(0.1f, 0.11f, 0.2f),
            SkyZenith = new Rgba(0.02f, 0.03f, 0.08f),
            GroundA = new Rgba(0.2f, 0.2f, 0.22f),
            GroundB = new Rgba(0.18f, 0.18f, 0.2f),
            Ambient = new Rgba(0.16f, 0.17f, 0.24f),
            SunColor = new Rgba(0.5f, 0.55f, 0.75f),
            SunIntensity = 0.35f,
            SunDirection = new Vector3(0.3f, -1f, 0.4f),
            FogColor = new Rgba(0.06f, 0.07f, 0.12f),
            FogDensity = 0.005f,
            RoadTint = new Rgba(0.9f, 0.9f, 1f),
            BarrierTint = new Rgba(0.6f, 0.6f, 0.65f),
            MinimapGround = new Rgba(0.04f, 0.05f, 0.1f),
            PictureProps = [new Rgba(0.95f, 0.8f, 0.45f), new Rgba(0.24f, 0.26f, 0.32f), new Rgba(0.3f, 0.3f, 0.36f)],
            PicturePropSize = 5,
            Night = true,
        },
        Decorate = Decorate,
        TrafficCars = 12,
    };

    /// <summary>
    /// The pair of 45 degree bends cancels out in heading and only shifts the road about 29 m to
    /// the left. With the rest, the turns sum to 180 degrees, leaving half a turn for closing the
    /// loop.
    /// </summary>
    private static void Draw(TrackSketch s) => s
        .Straight(420f).Turn(90f, 30f).Straight(100f).Turn(-45f, 50f).Turn(45f, 50f).Straight(160f)
        .Turn(90f, 30f).Straight(80f).Turn(-90f, 30f).Straight(120f).Turn(90f, 30f);

    private static void Decorate(MapScenery s)
    {
        // Half the 15 m road plus 3 m gives 10.5 m, which keeps the front row off the road; the
        // back row follows at 32.5 m.
        float kerb = s.RoadWidth / 2f + 3f;
        s.Towers("Front Towers", spacing: 13f, offset: kerb, low: 12f, high: 50f, Walls, litWindows: true);
        s.Towers("Back Towers", spacing: 22f, offset: kerb + 22f, low: 30f, high: 95f, Walls, litWindows: true, width: 14f);
        s.Lamps(spacing: 30f, lit: true);
        // Width, height and depth are drawn separately for each block, so height varies from 25 to
        // 110 without widening the footprint, and footprints need not be square. The last argument
        // supplies the window glow, as these blocks don't go through Towers and its litWindows
        // switch.
        s.ScatterScaled("Far Blocks", PlaceProps.WindowedTower(new Rgba(0.16f, 0.16f, 0.2f), new Rgba(0.1f, 0.1f, 0.12f)), 150, 70f, 500f,
            r => new Vector3(r.Range(1.2f, 2.5f), r.Range(25f, 110f), r.Range(1.2f, 2.5f)),
            MapScenery.WindowedWalls("far block walls", MapScenery.Lit("far windows", new Rgba(0.85f, 0.7f, 0.4f))));
    }
}
