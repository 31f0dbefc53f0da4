/*
 * Supplies the layout, gentle height profile, look and scenery of a desert map. Definition passes
 * both Draw and Height to TrackSketch.Loop, so the plan of the road and its rise are written apart
 * and joined there. MapWorld then builds floor, light and road from the result, and runs the
 * stored Decorate callback to add verges, mesas, dunes, cacti and stones.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App;

/// <summary>Map 3: a fast desert road of long straights and sweeping bends, mesas on the horizon, cacti and dunes.</summary>
public static class DesertMap
{
    public static MapDefinition Definition() => new()
    {
        Number = 3,
        Name = "Desert",
        Title = "Red Desert",
        Track = new TrackDefinition
        {
            Name = "Desert Highway",
            ControlPoints = TrackSketch.Loop(Draw, lastTurnRadius: 90f, closingTurnRadius: 90f, Height),
            RoadWidth = 16f,
            BarrierHeight = 0.9f,
        },
        Theme = new MapTheme
        {
            SkyHorizon = new Rgba(0.98f, 0.84f, 0.62f),
            SkyZenith = new Rgba(0.42f, 0.62f, 0.88f),
            GroundA = new Rgba(0.86f, 0.7f, 0.46f),
            GroundB = new Rgba(0.82f, 0.66f, 0.42f),
            Ambient = new Rgba(0.5f, 0.44f, 0.4f),
            SunColor = new Rgba(1f, 0.92f, 0.78f),
            SunDirection = new Vector3(-0.6f, -0.7f, 0.3f),
            FogColor = new Rgba(0.95f, 0.82f, 0.62f),
            FogDensity = 0.003f,
            RoadTint = new Rgba(1.05f, 0.98f, 0.9f),
            BarrierTint = new Rgba(0.95f, 0.8f, 0.62f),
            MinimapGround = new Rgba(0.22f, 0.16f, 0.1f),
            PictureProps = [new Rgba(0.24f, 0.5f, 0.26f), new Rgba(0.7f, 0.36f, 0.22f), new Rgba(0.86f, 0.72f, 0.46f)],
        },
        Decorate = Decorate,
        EmbankmentSpread = 3f,
        TrafficCars = 8,
    };

    /// <summary>
    /// The bends sum to 50 + 40 - 35 + 125 = 180 degrees, which turns the road back against its
    /// start and leaves half a turn for closing the loop. The smallest radius here is 170 m, which
    /// keeps the bends fast.
    /// </summary>
    private static void Draw(TrackSketch s) => s
        .Straight(450f).Turn(50f, 260f).Straight(180f).Turn(40f, 220f).Turn(-35f, 300f).Straight(120f).Turn(125f, 170f);

    /// <summary>Gentle swells across the plain; level at the start.</summary>
    private static float Height(float s, float lap)
    {
        // Dividing by the lap fits one whole sine wave to the loop whatever its length, so both
        // ends meet at height 0 even after Draw changes.
        float w = MathF.Sin(2f * MathF.PI * s / lap);
        // Squaring keeps the height from going negative and makes it level at the join: 0 at the
        // start and half lap, 2.5 m at a quarter and three quarters. A swell above MapWorld's 3 m
        // limit would make this a hill map, with its floor 8 m down.
        return 2.5f * w * w;
    }

    private static void Decorate(MapScenery s)
    {
        s.Embankment("Verges", new Rgba(0.8f, 0.64f, 0.42f));
        s.Scatter("Mesas", PlaceProps.Mesa, 24, 200f, 650f, 0.8f, 2.2f);
        // Distances given as multiples of the 16 m road, here 32 m and below 20.8 m, grow with it
        // if it is widened.
        s.Scatter("Dunes", PlaceProps.Dune, 120, s.RoadWidth * 2f, 300f, 0.8f, 2.2f);
        s.Scatter("Cacti", PlaceProps.Cactus, 260, s.RoadWidth * 1.3f, 250f, 0.8f, 1.5f);
        s.Scatter("Stones", Scenery.Rock, 120, s.RoadWidth * 1.3f, 250f, 0.6f, 1.8f);
    }
}
