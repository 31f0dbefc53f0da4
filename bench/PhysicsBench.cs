/*
 * Builds the test track scene once, runs it until the cars are moving, then copies that moment
 * into two bare library worlds, one stepped alone and one with ray casts. Run measures all three
 * in turn over seven windows and prints the best of each with their ratios. The game's cars drive
 * on between windows, while RunRound puts the bare bodies back at their snapshot before each round
 * of steps. Car order ties the parts together: BareWorld adds the cars before the traffic, and
 * BareRays finds each car's body by its index.
 */
using System.Diagnostics;
using System.Numerics;
using App;
using Host;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Host.RigidBody;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// Cost of one physics step on the test track with 10 AI cars driving and 40 kinematic traffic boxes moving
/// along the road, next to the physics library's own step for the same bodies (cars as boxes moving at the
/// cars' speeds without gravity, traffic as kinematic boxes, the same static road and barrier meshes).
/// The difference is the adapter and the vehicles' work: wheel rays, tyre forces, pose exchange, reports.
/// A second comparison times the game's whole frame against the bare world doing the same physical work: the
/// game's pair filter (no pairs between bodies that cannot move) and, each step, the same ray casts (four
/// wheel rays down and three obstacle rays ahead per car) through the library's own tree.
/// </summary>
public static class PhysicsBench
{
    private const int Cars = 10;
    private const int Traffic = 40;
    private const double WholeFrameAim = 1.3;

    /// <summary>
    /// Moves a box along the path by setting its pose each frame. Distance grows without being
    /// wrapped here, and the Loop end mode brings it back onto the path. Lane shifts the box along
    /// the path's own right, and the 0.8 lift is half the box's height of 1.6.
    /// </summary>
    private sealed class TrafficMover : Component
    {
        public RoadPath Path = null!;
        public float Distance;
        public float Lane;
        public float Speed = 8f;

        protected internal override void OnFrame()
        {
            Distance += Speed * Time.DeltaTime;
            var rotation = Path.GetRotationAtDistance(Distance, PathEndMode.Loop);
            Owner.Position = Path.GetPointAtDistance(Distance, PathEndMode.Loop) + Vector3.Transform(MathX.Right, rotation) * Lane + MathX.Up * 0.8f;
            Owner.Rotation = rotation;
        }
    }

    public static void Run()
    {
        var (host, track, cars) = BuildScene();
        host.StepFrames(600); // warm up: cars up to speed, JIT, tiered compilation
        // Built only after the warm-up, because the snapshots copy the cars' poses and velocities
        // at this moment. No frame runs before the second world and the ray lengths are made, so
        // all three describe the same instant.
        using var bare = BareWorld(host, track, cars);

        // Alternate the two and keep the best window of each: other work on the machine only ever adds time.
        using var bareWithRays = BareWorld(host, track, cars);
        var rays = new BareRays(bareWithRays.World, cars);
        double adapterUs = double.MaxValue, bareUs = double.MaxValue;
        long allocatedBytes = 0, measuredFrames = 0;
        double frameUs = double.MaxValue, bareRaysUs = double.MaxValue;
        for (int window = 0; window < 7; window++)
        {
            adapterUs = Math.Min(adapterUs, MeasureAdapter(host, steps: 1000, out long allocated, out double wholeFrame));
            // Bytes are summed over all seven windows, 7,000 frames, instead of being taken from
            // the best one, so an allocation in any window shows in the figure.
            allocatedBytes += allocated;
            measuredFrames += 1000;
            frameUs = Math.Min(frameUs, wholeFrame);
            bareUs = Math.Min(bareUs, MeasureBare(bare.World, bare.Bodies, rounds: 16, stepsPerRound: 60, null));
            bareRaysUs = Math.Min(bareRaysUs, MeasureBare(bareWithRays.World, bareWithRays.Bodies, rounds: 16, stepsPerRound: 60, rays));
        }

        Console.WriteLine($"physics step, {Cars} driving cars + {Traffic} kinematic bodies on the test track (best of 7 windows):");
        Console.WriteLine($"  adapter step (vehicles, pose exchange, reports): {adapterUs:0.0} us/step, " +
                          $"{(double)allocatedBytes / measuredFrames:0.0} bytes allocated/frame (aim 0; the whole frame's, {allocatedBytes} B over all {measuredFrames} measured frames)");
        Console.WriteLine($"  bare library step, same bodies:                 {bareUs:0.0} us/step");
        Console.WriteLine($"  ratio adapter / bare: {adapterUs / bareUs:0.00}");
        Console.WriteLine($"  whole game frame (physics, vehicles, AI drivers, everything else): {frameUs:0.0} us/frame");
        Console.WriteLine($"  bare step with the game's pair filter and the same {rays.RaysPerStep} ray casts: {bareRaysUs:0.0} us/step ({rays.HitsLastStep} hit)");
        Console.WriteLine($"  ratio whole frame / bare with rays: {frameUs / bareRaysUs:0.00} (aim {WholeFrameAim:0.0} or less)");
        int laps = cars.Sum(c => c.GetComponent<VehicleAI>()!.LapsCompleted);
        int resets = cars.Sum(c => c.GetComponent<VehicleAI>()!.Resets);
        Console.WriteLine($"  cars above 20 km/h at the end: {cars.Count(c => c.SpeedKmh > 20f)} of {Cars}; laps {laps}; AI resets {resets}");
    }

    private static (GameHost, BuiltTrack, List<VehicleController>) BuildScene()
    {
        var host = new GameHost();
        var track = TestTrack.Build(host);
        var cars = new List<VehicleController>();
        for (int i = 0; i < Cars; i++)
        {
            // Cars beyond the number of starts reuse them from the first, moved 4 units to the
            // right so they do not sit on the earlier car: with 8 starts, car 8 stands beside car
            // 0.
            var start = track.Starts[i % track.Starts.Count];
            var root = host.CreateObject($"Car {i}");
            root.Position = start.Position + start.Right * (i < track.Starts.Count ? 0f : 4f);
            root.Rotation = start.Rotation;
            var car = CarRig.AddDrivingParts(root, new CarRigSettings { TopSpeed = 150f + 5f * i }, track.AiRoute);
            root.GetComponent<VehicleAI>()!.CurrentWaypointIndex = start.WaypointIndex;
            car.UseAIInput = true;
            cars.Add(car);
        }
        for (int i = 0; i < Traffic; i++)
        {
            var obj = host.CreateObject($"Traffic {i}");
            obj.Layer = Layers.Obstacles;
            var body = obj.AddComponent<RigidBody>();
            body.IsKinematic = true;
            obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.6f, 4.5f);
            var mover = obj.AddComponent<TrafficMover>();
            mover.Path = track.TrafficPath;
            // Spaces the boxes evenly from 200 along the path. On a path 4,000 long, box 0 starts
            // at 200, box 1 at 300 and box 39 at 4,100, which loops round to 100.
            mover.Distance = track.TrafficPath.Length * i / Traffic + 200f;
            mover.Lane = i % 2 == 0 ? 6f : -6f;
            obj.Position = track.TrafficPath.GetPointAtDistance(mover.Distance, PathEndMode.Loop);
        }
        return (host, track, cars);
    }

    /// <summary>Times the physics phase of each frame (one step per frame at 1/60 s).</summary>
    private static double MeasureAdapter(GameHost host, int steps, out long allocatedBytes, out double wholeFrameUs)
    {
        long physicsTicks = 0, started = 0;
        bool inPhysics = false;
        // The host announces a phase as it begins, so the time from the Physics announcement to
        // the next one is the physics phase.
        void OnPhase(FramePhase phase)
        {
            long now = Stopwatch.GetTimestamp();
            if (inPhysics) physicsTicks += now - started;
            inPhysics = phase == FramePhase.Physics;
            started = now;
        }
        host.PhaseStarted += OnPhase;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long stepsBefore = host.Physics.StepCount;
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) host.Step(1f / 60f);
        wholeFrameUs = Stopwatch.GetElapsedTime(begin).TotalMicroseconds / steps;
        allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before; // the whole frame's, an upper bound for the step's
        host.PhaseStarted -= OnPhase;
        long ran = host.Physics.StepCount - stepsBefore;
        // Divides by the steps the physics counted, not the frames asked for. Ticks become
        // microseconds through the timer's frequency: 300,000,000 ticks at 1,000,000,000 a second
        // over 1,000 steps give 300 us.
        return physicsTicks * 1e6 / Stopwatch.Frequency / ran;
    }

    private readonly record struct Snapshot(Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    private sealed class Bare(World world, List<(JBody Body, Snapshot Start)> bodies) : IDisposable
    {
        public World World { get; } = world;
        public List<(JBody Body, Snapshot Start)> Bodies { get; } = bodies;
        public void Dispose() => World.Dispose();
    }

    private static Bare BareWorld(GameHost host, BuiltTrack track, List<VehicleController> cars)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
        // Both bare worlds get the game's pair filter, so what separates their two figures is the
        // ray casts.
        PhysicsWorld.UsePairFilter(world);
        PhysicsWorld.StartPairSetSmall(world);
        AddStatic(world, track.RoadMesh);
        AddStatic(world, track.BarrierMesh);

        var bodies = new List<(JBody Body, Snapshot Start)>();
        foreach (var car in cars)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(1.9f, 1.1f, 4.4f), new JVector(0f, 0.2f, 0f)));
            b.SetMassInertia(1400f);
            b.AffectedByGravity = false;
            // Keeps the body from being put to sleep; a sleeping car would make the bare step
            // cheaper than the work it is compared with.
            b.DeactivationTime = TimeSpan.MaxValue;
            bodies.Add((b, new Snapshot(car.Owner.Position, car.Owner.Rotation, car.Body.LinearVelocity)));
        }
        foreach (var traffic in host.FindAll<RigidBody>().Where(r => r.IsKinematic))
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(2f, 1.6f, 4.5f));
            b.MotionType = MotionType.Kinematic;
            b.DeactivationTime = TimeSpan.MaxValue;
            // Nothing sets the poses of these boxes during a round, so they move by velocity
            // instead. The 8 has to match TrafficMover.Speed for both sides to move alike.
            var forward = Vector3.Transform(MathX.Forward, traffic.Owner.Rotation);
            bodies.Add((b, new Snapshot(traffic.Owner.Position, traffic.Owner.Rotation, forward * 8f)));
        }
        for (int warm = 0; warm < 3; warm++) RunRound(world, bodies, 60);
        return new Bare(world, bodies);
    }

    private static double MeasureBare(World world, List<(JBody Body, Snapshot Start)> bodies, int rounds, int stepsPerRound, BareRays? rays)
    {
        long ticks = 0;
        for (int r = 0; r < rounds; r++) ticks += RunRound(world, bodies, stepsPerRound, rays);
        return ticks * 1e6 / Stopwatch.Frequency / (rounds * stepsPerRound);
    }

    /// <summary>Puts every body back at its snapshot, then times the steps only.</summary>
    private static long RunRound(World world, List<(JBody Body, Snapshot Start)> bodies, int steps, BareRays? rays = null)
    {
        // The reset stays outside the clock, while the ray casts are inside it. Spin is cleared
        // because the snapshot carries none, and spin left from the last round would change the
        // motion.
        foreach (var (body, start) in bodies)
        {
            body.Position = new JVector(start.Position.X, start.Position.Y, start.Position.Z);
            body.Orientation = new JQuaternion(start.Rotation.X, start.Rotation.Y, start.Rotation.Z, start.Rotation.W);
            body.Velocity = new JVector(start.Velocity.X, start.Velocity.Y, start.Velocity.Z);
            body.AngularVelocity = JVector.Zero;
        }
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            rays?.Cast(bodies);
            world.Step(1f / 60f, multiThread: false);
        }
        return Stopwatch.GetTimestamp() - begin;
    }

    /// <summary>
    /// Each car's wheel rays (down from its four mounts, as long as the suspension and the wheel) and its
    /// driver's three obstacle rays (ahead and to either side, as long as the driver's at the car's speed),
    /// cast through the library's tree from the bare bodies' poses, each ignoring its own car.
    /// </summary>
    private sealed class BareRays
    {
        private readonly World _world;
        private readonly (JVector Local, float Reach)[][] _wheels;
        private readonly float[] _obstacleLength;
        private readonly DynamicTree.RayCastFilterPre _notSelf;
        /// <summary>
        /// The body whose rays are being cast. The filter delegate is created once and reads this
        /// field, so Cast has to set it before each car's rays; a new delegate per car would
        /// allocate inside the timed loop.
        /// </summary>
        private JBody? _self;

        public BareRays(World world, List<VehicleController> cars)
        {
            _world = world;
            _wheels = cars.Select(c => c.Wheels.Select(w => (new JVector(w.LocalPosition.X, w.LocalPosition.Y, w.LocalPosition.Z), c.SuspensionRestLength + w.Radius)).ToArray()).ToArray();
            _obstacleLength = cars.Select(c =>
            {
                var ai = c.GetComponent<VehicleAI>()!;
                float v = c.SpeedKmh / 3.6f;
                // The ray is lengthened by the braking distance, v squared over twice the
                // deceleration: at 72 km/h v is 20 m/s, and a deceleration of 8 adds 400 / 16 =
                // 25. The speed is read once, which suits rounds that restart from the same
                // velocities.
                return ai.ObstacleRayLength + v * v / (2f * ai.BrakingDeceleration);
            }).ToArray();
            RaysPerStep = _wheels.Sum(w => w.Length) + 3 * cars.Count;
            _notSelf = proxy => proxy is not RigidBodyShape s || s.RigidBody != _self;
        }

        public int RaysPerStep { get; }
        public int HitsLastStep { get; private set; }

        public void Cast(List<(JBody Body, Snapshot Start)> bodies)
        {
            int hits = 0;
            for (int car = 0; car < _wheels.Length; car++)
            {
                var body = bodies[car].Body;
                _self = body;
                var orientation = body.Orientation;
                // Down is taken in the car's own frame, so the wheel rays tilt with the body on a
                // slope.
                var down = JVector.Transform(new JVector(0, -1, 0), orientation);
                foreach (var (local, reach) in _wheels[car])
                    if (Ray(body.Position + JVector.Transform(local, orientation), down, reach)) hits++;
                var forward = JVector.Transform(new JVector(0, 0, -1), orientation);
                var right = JVector.Transform(new JVector(1, 0, 0), orientation);
                // The obstacle rays start 2.6 ahead of the body's centre; the car's box is 4.4
                // long and ends at 2.2, so they begin 0.4 beyond its nose. The 0.3 lift is along
                // the world's up axis, not the body's.
                var origin = body.Position + new JVector(0, 0.3f, 0) + forward * 2.6f;
                // Side rays take the centre ray's length but stop at 21 (14 times 1.5): 25 gives
                // sides of 21, while 18 stays 18.
                float side = Math.Min(_obstacleLength[car], 14f * 1.5f);
                if (Ray(origin, forward, _obstacleLength[car])) hits++;
                // The side rays turn outward by about 11 degrees, 0.2 sideways for each 1 ahead.
                // Normalizing the direction keeps the length a true distance.
                if (Ray(origin - right * 0.9f, JVector.Normalize(forward - right * 0.2f), side)) hits++;
                if (Ray(origin + right * 0.9f, JVector.Normalize(forward + right * 0.2f), side)) hits++;
            }
            _self = null;
            // Replaced on each call, so the printed hit count is the last step's, not a total.
            HitsLastStep = hits;
        }

        private bool Ray(JVector origin, JVector direction, float length) =>
            _world.DynamicTree.RayCast(origin, direction, length, _notSelf, null, out _, out _, out _);
    }

    /// <summary>
    /// Makes the whole mesh one static body with a shape per triangle, leaving degenerate triangles
    /// out. Preserve keeps the body's mass figures from being worked out anew from the triangles,
    /// and the body is set inactive at once, as it does not move.
    /// </summary>
    private static void AddStatic(World world, TrackMeshData mesh)
    {
        var vertices = mesh.Vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var triangles = TriangleMesh.Create(vertices, mesh.Indices, ignoreDegenerated: true);
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.DeactivationTime = TimeSpan.Zero;
        body.AddShapes(TriangleShape.CreateAllShapes(triangles), MassInertiaUpdateMode.Preserve);
        body.SetActivationState(false);
    }
}
