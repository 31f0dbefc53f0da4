using System.Numerics;

namespace App;

/// <summary>
/// The test circuit, about 2.4 km: a 600 m main straight, right-hand corners of radius 150, 80, 40 and 100 m,
/// an S-bend of radius 100 m, and a 14 m hill on the back straight. Laid out clockwise seen from above.
/// </summary>
public static class TestTrack
{
    public const float HillHeight = 14f;

    public static TrackDefinition Definition() => new()
    {
        Name = "Test Track",
        ControlPoints = Sketch(),
    };

    public static BuiltTrack Build(Host.GameHost host) => TrackBuilder.Build(host, Definition());

    private static List<Vector3> Sketch()
    {
        // First with the two closing straights at zero length, to learn how long they must be to close the loop.
        var open = Draw(0f, 0f, _ => 0f);
        float backStraight = -open.Position.Z;
        float closingStraight = open.Position.X;
        const float hillStart = 1300f, hillLength = 550f;
        float Height(float s) => s < hillStart || s > hillStart + hillLength
            ? 0f
            : HillHeight / 2f * (1f - MathF.Cos(2f * MathF.PI * (s - hillStart) / hillLength));
        return Draw(backStraight, closingStraight, Height).ClosedPoints();
    }

    private static TrackSketch Draw(float backStraight, float closingStraight, Func<float, float> height) =>
        new TrackSketch(height)
            .Straight(600f)
            .Turn(90f, 150f)
            .Straight(150f)
            .Turn(90f, 80f)
            .Straight(100f)
            .Turn(-30f, 100f)
            .Straight(40f)
            .Turn(30f, 100f)
            .Straight(backStraight)
            .Turn(90f, 40f)
            .Straight(closingStraight)
            .Turn(90f, 100f);
}
