/*
 * Checks that cars stop properly after GameOverF ends a lap race. Both tests start from
 * RaceUnderWay, which steps a seeded race past its countdown until the cars are moving. One then
 * uses Follow to put a rival close behind the player and measures where it rests relative to the
 * camera; the other compares traffic positions from before and after the finish. Placing cars and
 * recording positions must come before GameOverF, because the frames stepped after it are what is
 * judged.
 */
using System.Numerics;
using App.Scenes;
using Game;
using Host;

namespace App.Tests.Levels;

/// <summary>How the cars come to rest once a race is over, seen from the chase camera behind the player's car.</summary>
public sealed class FinishStopTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A lap race under way: the grid released, every car at speed (the AI drives the player's car too).</summary>
    private static GameHost RaceUnderWay()
    {
        var host = new GameHost();
        host.Random.Reseed(5);
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, 0);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load("CircuitRace");
        // The wait is capped at 1200 frames, 20 seconds of game time, so a grid that is not
        // released ends the loop instead of hanging. The six seconds after it let the cars gather
        // speed.
        for (int i = 0; i < 60 * 20 && !host.FindFirst<SpawnPoints>()!.Released; i++) host.Step(Frame);
        host.StepFrames(60 * 6, Frame);
        return host;
    }

    /// <summary>Puts <paramref name="rival"/> <paramref name="behind"/> metres behind the player's car and <paramref name="aside"/> to its right, at its speed.</summary>
    private static void Follow(SceneObject rival, SceneObject player, float behind, float aside)
    {
        // The heading is flattened so that the player's pitch on a slope does not lift or sink the
        // rival when it is set back.
        var forward = Vector3.Normalize(player.Forward with { Y = 0f });
        rival.Position = player.Position - forward * behind + player.Right * aside;
        rival.Rotation = player.Rotation;
        rival.GetComponent<RigidBody>()!.LinearVelocity = player.GetComponent<RigidBody>()!.LinearVelocity;
        rival.GetComponent<RigidBody>()!.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Projects p onto the line through a and b, then clamps to the segment, so a point past an end
    /// is measured to that end. With a at x = 0, b at x = 10 and p at x = 12, t is 1.2, clamped to
    /// 1, and the distance is 2. The ends must differ, or the division is zero by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(7f, 1.5f)]
    [InlineData(6f, -1.2f)]
    [InlineData(3f, 3f)]
    public void ARivalCloseBehindAtTheFinishComesToRestClearOfThePlayersCarAndTheCamerasView(float behind, float aside)
    {
        var host = RaceUnderWay();
        var player = VehicleRegistry.Of(host).PlayerVehicle!;
        var grid = host.FindFirst<SpawnPoints>()!;
        var rival = grid.rivalList.First(c => c != player.Owner && c.IsLive());
        Assert.True(player.ForwardSpeedKmh > 60f, $"the player's car is at {player.ForwardSpeedKmh} km/h, not racing");
        Follow(rival, player.Owner, behind, aside);

        host.FindFirst<GameOver>()!.GameOverF(1, true);
        host.StepFrames(60 * 10, Frame);

        var car = rival.GetComponent<VehicleController>()!;
        Assert.True(MathF.Abs(car.ForwardSpeedKmh) < 1f, $"the rival still moves at {car.ForwardSpeedKmh} km/h");
        Assert.False(car.ControlEnabled);
        Assert.Equal(1f, car.HandbrakeInput);
        var camera = VehicleRegistry.Of(host).ActiveCamera!.Owner.Position;
        // The segment from camera to car stands for the line of sight, so a rival close to any
        // point of it would block the view.
        float inView = DistanceToSegment(rival.Position, camera, player.Owner.Position);
        Assert.True(inView > 3f, $"the rival rests {inView:0.0} m from the line between the camera and the player's car");
        Assert.True(Vector3.Distance(rival.Position, camera) > 4f, $"the rival rests {Vector3.Distance(rival.Position, camera):0.0} m from the camera");
    }

    [Fact]
    public void TheTrafficHaltsInItsLanesWhenTheRaceIsOver()
    {
        var host = RaceUnderWay();
        var lanes = host.FindFirst<TrafficManager>()!.cars.Where(c => c.IsLive() && !c.beside).ToList();
        Assert.NotEmpty(lanes);
        // ToList takes the positions now; a lazy query would read them after the race and compare
        // each car with itself.
        var before = lanes.Select(c => c.Owner.Position).ToList();

        host.FindFirst<GameOver>()!.GameOverF(1, true);
        host.StepFrames(60 * 3, Frame);

        Assert.All(lanes.Zip(before), p => Assert.True(Vector3.Distance(p.First.Owner.Position, p.Second) < 0.5f,
            $"{p.First.Owner.Name} drove {Vector3.Distance(p.First.Owner.Position, p.Second):0.0} m after the finish"));
    }
}
