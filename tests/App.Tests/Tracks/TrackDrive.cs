/*
 * Sets up a drive for tests: the constructor builds the track, places a car on the first start and
 * hands it to the AI, but steps no frames. The test advances Host itself and can then read the
 * car's state or its distance from the centre line.
 */
using System.Numerics;
using App;
using Host;

namespace App.Tests.Tracks;

/// <summary>A headless host with the test track and one AI car on its first start point.</summary>
internal sealed class TrackDrive
{
    public TrackDrive(CarRigSettings? settings = null)
    {
        Host = new GameHost();
        Track = TestTrack.Build(Host);
        var start = Track.Starts[0];
        var root = Host.CreateObject("AI Car");
        root.Position = start.Position;
        root.Rotation = start.Rotation;
        Car = CarRig.AddDrivingParts(root, settings ?? new CarRigSettings { TopSpeed = 180f, MaxEngineTorque = 2200f, MaxEngineRpm = 6500f, MinEngineRpm = 1400f }, Track.AiRoute);
        // Relies on AddDrivingParts having put a VehicleAI on this same root object.
        Ai = root.GetComponent<VehicleAI>()!;
        // Aims the AI from the start point's own place on the route.
        Ai.CurrentWaypointIndex = start.WaypointIndex;
        Car.UseAIInput = true;
    }

    public GameHost Host { get; }
    public BuiltTrack Track { get; }
    public VehicleController Car { get; }
    public VehicleAI Ai { get; }
    public SceneObject Root => Car.Owner;

    /// <summary>Horizontal distance from the car to the nearest point of the centre line.</summary>
    public float DistanceFromCentre()
    {
        var p = Root.Position;
        float best = float.MaxValue;
        var line = Track.CentreLine;
        for (int i = 0; i < line.Count; i++)
        {
            var a = Flat(line[i]);
            var b = Flat(line[(i + 1) % line.Count]);
            var ab = b - a;
            // Clamping keeps the nearest point on the segment; heights are dropped beforehand, so
            // hills add no distance.
            float t = Math.Clamp(Vector2.Dot(Flat(p) - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(Flat(p), a + ab * t));
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
