/*
 * Supplies the layout, rolling height profile, look and scenery of a winter map. Definition passes
 * Draw and Height to TrackSketch.Loop and stores Decorate, which MapWorld runs once the track is
 * built. The 9 m rises make MapWorld treat it as a hill map, so EmbankmentSpread yields solid
 * slopes under the road, while Decorate adds the snow slopes, banks, pines and peaks.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App;

/// <summary>Map 4: a winter road through snowed-on pine forest, banks of snow on the verges under a white sky.</summary>
public static class SnowMap
{
    /// <summary>
    /// RoadTint goes above 1 because it multiplies the road's own colours: values from 1.25 to 1.35
    /// lighten the asphalt and shift it slightly towards blue.
    /// </summary>
    public static MapDefinition Definition() => new()
    {
        Number = 4,
        Name = "Snow",
        Title = "Frozen Forest",
        Track = new TrackDefinition
        {
            Name = "Forest Road",
            ControlPoints = TrackSketch.Loop(Draw, lastTurnRadius: 60f, closingTurnRadius: 60f, Height),
            RoadWidth = 15f,
            BarrierHeight = 1.0f,
        },
        Theme = new MapTheme
        {
            SkyHorizon = new Rgba(0.9f, 0.92f, 0.95f),
            SkyZenith = new Rgba(0.62f, 0.7f, 0.82f),
            GroundA = new Rgba(0.93f, 0.95f, 0.98f),
            GroundB = new Rgba(0.88f, 0.9f, 0.95f),
            Ambient = new Rgba(0.52f, 0.56f, 0.64f),
            SunColor = new Rgba(0.85f, 0.88f, 0.95f),
            SunIntensity = 0.8f,
            FogColor = new Rgba(0.88f, 0.9f, 0.94f),
            FogDensity = 0.006f,
            RoadTint = new Rgba(1.25f, 1.28f, 1.35f),
            BarrierTint = new Rgba(0.75f, 0.3f, 0.28f),
            MinimapGround = new Rgba(0.2f, 0.24f, 0.3f),
            PictureProps = [new Rgba(0.2f, 0.36f, 0.28f), new Rgba(0.14f, 0.3f, 0.22f)],
        },
        Decorate = Decorate,
        EmbankmentSpread = 2f,
        TrafficCars = 6,
    };

    /// <summary>
    /// The bends sum to 80 - 60 + 100 - 40 + 100 = 180 degrees, so the road ends heading against
    /// its start, with half a turn left for closing the loop.
    /// </summary>
    private static void Draw(TrackSketch s) => s
        .Straight(300f).Turn(80f, 90f).Turn(-60f, 110f).Straight(120f).Turn(100f, 70f).Straight(80f).Turn(-40f, 150f).Turn(100f, 90f);

    /// <summary>Rolling ground: two rises over the lap; level at the start.</summary>
    private static float Height(float s, float lap)
    {
        // One full wave per lap, which the square below turns into two equal rises.
        float w = MathF.Sin(2f * MathF.PI * s / lap);
        // Height is 0 at the start and half lap and 9 m at a quarter and three quarters; the
        // square also flattens the slope at the join, so the lap closes without a kink.
        return 9f * w * w;
    }

    private static void Decorate(MapScenery s)
    {
        s.Embankment("Snow Slopes", new Rgba(0.92f, 0.94f, 0.98f));
        // Half the 15 m road plus 1.6 m sets the banks 9.1 m out, just past the edge; each gets
        // its own random size on all three axes so the row looks uneven.
        s.AlongRoad("Snow Banks", PlaceProps.SnowBank, 9f, s.RoadWidth / 2f + 1.6f, r => new Vector3(r.Range(0.8f, 1.4f), r.Range(0.6f, 1.2f), r.Range(0.8f, 1.6f)),
            jitter: 1f, height: float.NaN);
        s.Scatter("Snowy Pines", PlaceProps.SnowyPine, 700, s.RoadWidth * 1.8f, 280f, 0.9f, 1.9f);
        s.Scatter("Snow Peaks", PlaceProps.SnowPeak, 18, 300f, 700f, 0.8f, 1.5f);
    }
}
