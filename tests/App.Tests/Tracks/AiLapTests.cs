/*
 * Lets an AI car drive the test track without any input, once to judge three laps and once to
 * compare two runs. TrackDrive supplies the host, car, driver and track, and a new one is made for
 * each run so that nothing carries over.
 */
using System.Numerics;
using App;

namespace App.Tests.Tracks;

public class AiLapTests
{
    [Fact]
    public void An_ai_car_drives_three_laps_on_the_road_upright_and_at_an_even_pace()
    {
        var drive = new TrackDrive();
        float roadHalfWidth = TestTrack.Definition().RoadWidth / 2f;
        float widest = 0f, lowestUp = 1f;
        var lapEnds = new List<int>();
        int lastLaps = 0;

        // Stops at the third lap or after 18,000 frames, five minutes, whichever comes first.
        for (int frame = 1; frame <= 60 * 300 && drive.Ai.LapsCompleted < 3; frame++)
        {
            drive.Host.Step(1f / 60f);
            // Up.Y is 1 when the car is level and falls as it tilts, so the minimum keeps the
            // worst moment.
            lowestUp = MathF.Min(lowestUp, drive.Root.Up.Y);
            // Sampled four times a second rather than on every frame.
            if (frame % 15 == 0) widest = MathF.Max(widest, drive.DistanceFromCentre());
            if (drive.Ai.LapsCompleted != lastLaps)
            {
                lastLaps = drive.Ai.LapsCompleted;
                // Holds the frame at which each lap ended; ends at 4000 and 7600 would make lap
                // two 3600 / 60 = 60 s.
                lapEnds.Add(frame);
            }
        }

        Assert.Equal(3, drive.Ai.LapsCompleted);
        Assert.Equal(0, drive.Ai.Resets);
        Assert.True(widest < roadHalfWidth - 1.2f, $"strayed {widest:F2} m from the centre line");
        Assert.True(lowestUp > 0.9f, $"tilted to up.y = {lowestUp:F3}");
        Assert.True(drive.Root.Position.Y > drive.Track.FallOffHeight);
        // The first lap starts from rest; the flying laps take the same time to within a second.
        float lap2 = (lapEnds[1] - lapEnds[0]) / 60f, lap3 = (lapEnds[2] - lapEnds[1]) / 60f;
        Assert.InRange(lap3 - lap2, -1f, 1f);
        Assert.InRange(lap2, 30f, 120f);
    }

    [Fact]
    public void Two_runs_from_the_same_start_are_bit_identical_after_a_minute()
    {
        (Vector3 Position, Quaternion Rotation, int Waypoint) Run()
        {
            var drive = new TrackDrive();
            drive.Host.StepFrames(60 * 60);
            return (drive.Root.Position, drive.Root.Rotation, drive.Ai.CurrentWaypointIndex);
        }

        var first = Run();
        var second = Run();

        // Two cars that never left the origin would also match, so movement is checked first.
        Assert.True(first.Position.Z != 0f || first.Position.X != 0f);
        // Compared without a tolerance: any difference in the simulation fails.
        Assert.Equal(first.Position, second.Position);
        Assert.Equal(first.Rotation, second.Rotation);
        Assert.Equal(first.Waypoint, second.Waypoint);
    }
}
