/*
 * Supplies the layout, climb, look and scenery of a mountain map. Definition gives Draw and Height
 * to TrackSketch.Loop for the control points and stores Decorate for MapWorld to call later. The
 * height range puts the map over MapWorld's hill limit, so with EmbankmentSpread set it gets solid
 * slopes down to a floor 8 m below the lowest road.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App;

/// <summary>Map 2: a pass road that climbs 40 m through hairpins on a ridge, pines on the slopes and peaks all round.</summary>
public static class MountainMap
{
    /// <summary>
    /// Height of the main rise alone; Height adds up to 5 m more, so the summit stands at 45 m.
    /// </summary>
    public const float Climb = 40f;

    /// <summary>
    /// EmbankmentSpread is metres outward per metre of drop: from the 45 m summit to the floor at
    /// about -8 m, the 53 m drop puts the slope's foot some 74 m beyond its top.
    /// </summary>
    public static MapDefinition Definition() => new()
    {
        Number = 2,
        Name = "Mountain",
        Title = "Mountain Pass",
        Track = new TrackDefinition
        {
            Name = "Mountain Pass",
            ControlPoints = TrackSketch.Loop(Draw, lastTurnRadius: 60f, closingTurnRadius: 60f, Height),
            RoadWidth = 15f,
            BarrierHeight = 1.2f,
        },
        Theme = new MapTheme
        {
            SkyHorizon = new Rgba(0.8f, 0.84f, 0.9f),
            SkyZenith = new Rgba(0.22f, 0.42f, 0.78f),
            GroundA = new Rgba(0.4f, 0.42f, 0.3f),
            GroundB = new Rgba(0.46f, 0.44f, 0.36f),
            SunDirection = new Vector3(0.5f, -0.8f, -0.2f),
            FogColor = new Rgba(0.74f, 0.8f, 0.88f),
            FogDensity = 0.0025f,
            BarrierTint = new Rgba(0.9f, 0.9f, 0.92f),
            MinimapGround = new Rgba(0.12f, 0.14f, 0.1f),
            PictureProps = [new Rgba(0.12f, 0.34f, 0.18f), new Rgba(0.5f, 0.5f, 0.52f), new Rgba(0.95f, 0.96f, 0.98f)],
        },
        Decorate = Decorate,
        EmbankmentSpread = 1.4f,
        TrafficCars = 6,
    };

    /// <summary>
    /// The turns sum to 70 - 110 + 150 - 80 + 60 + 120 - 50 + 20 = 180 degrees, half of what a
    /// closed loop needs. A changed hairpin must be balanced by another bend.
    /// </summary>
    private static void Draw(TrackSketch s) => s
        .Straight(260f).Turn(70f, 110f).Turn(-110f, 70f).Straight(60f).Turn(150f, 45f).Straight(140f)
        .Turn(-80f, 80f).Turn(60f, 120f).Straight(100f).Turn(120f, 55f).Turn(-50f, 100f).Straight(60f).Turn(20f, 200f);

    /// <summary>Up to the pass and down again over the lap, with a dip and a rise on the way; level at the start.</summary>
    private static float Height(float s, float lap)
    {
        float u = s / lap;
        // Half a sine wave over the lap, squared below so that the slope as well as the height is
        // zero where the lap joins.
        float pass = MathF.Sin(MathF.PI * u);
        float wave = MathF.Sin(3f * MathF.PI * u);
        // The wave changes how steep the climb is but never outweighs it: 15 m at a sixth of the
        // lap, 30 m at a third, 45 m at half, then the same in reverse.
        return Climb * pass * pass + 5f * wave * wave;
    }

    private static void Decorate(MapScenery s)
    {
        s.Embankment("Slopes", new Rgba(0.42f, 0.38f, 0.32f));
        s.Scatter("Peaks", PlaceProps.Peak, 26, 260f, 700f, 0.8f, 1.8f);
        s.Scatter("Pines", PlaceProps.Pine, 500, s.RoadWidth * 2.5f, 300f, 0.9f, 1.7f);
        s.Scatter("Boulders", Scenery.Rock, 260, s.RoadWidth * 2f, 300f, 1.5f, 6f);
    }
}
