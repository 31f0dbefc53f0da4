using System.Diagnostics;
using System.Numerics;
using Host;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// The physics library on its own doing the physical work of a recorded stretch of a game: a world of its own
/// with a copy of every body and shape of the game's world, set up as the game sets up its own (pair filter,
/// layer matrix, pair set start and sweeps). Each step its moving bodies are put where the game's were just
/// before the game's step, with their velocities, so they meet as the game's did and leave the library the same
/// contacts to find and solve; the game's ray casts of that frame go through the library's own tree first.
/// What the game's frame costs beyond this is the game's own work.
/// </summary>
internal sealed class BareReplay : IDisposable, IPhysicsStepHandler
{
    private readonly record struct State(JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity);

    private readonly record struct Ray(JVector Origin, JVector Direction, float Length, int Mask, int Ignored);

    private readonly PhysicsWorld _game;
    private readonly World _world;
    private readonly PairSetTrim _trim;
    private readonly List<(JBody Game, JBody Bare)> _moving = new();
    private readonly Dictionary<JBody, int> _movingIndex = new();
    private readonly List<State[]> _steps = new();
    private readonly List<Ray[]> _raysByStep = new();
    private readonly List<Ray> _frameRays = new();
    private readonly DynamicTree.RayCastFilterPre _rayAccepts;
    private int _rayMask;
    private JBody? _rayIgnored;

    private BareReplay(PhysicsWorld game)
    {
        _game = game;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            BroadPhaseFilter = game.LayerFilter,
            Gravity = game.Native.Gravity,
        };
        PhysicsWorld.UsePairFilter(_world);
        PhysicsWorld.StartPairSetSmall(_world);
        _trim = new PairSetTrim(_world.DynamicTree);
        _rayAccepts = RayAccepts;
        foreach (var body in game.Native.RigidBodies) Copy(body);
    }

    /// <summary>Moving bodies copied from the game's world.</summary>
    public int MovingBodies => _moving.Count;

    /// <summary>Ray casts recorded over all steps.</summary>
    public long Rays => _raysByStep.Sum(r => (long)r.Length);

    /// <summary>Pairs the library held contacts for, averaged over the steps of the last replay.</summary>
    public double ContactPairs { get; private set; }

    /// <summary>Microseconds per step the ray casts took in the last replay (inside its figure).</summary>
    public double RayUs { get; private set; }

    /// <summary>The next <paramref name="frames"/> frames of the host's game, recorded for the bare world to replay.</summary>
    public static BareReplay Record(GameHost host, int frames, float frameTime)
    {
        var replay = new BareReplay(host.Physics);
        host.Physics.AddStepHandler(replay);
        host.Physics.RaycastSeen = replay.SeeRay;
        try
        {
            host.StepFrames(frames, frameTime);
        }
        finally
        {
            host.Physics.RaycastSeen = null;
            host.Physics.RemoveStepHandler(replay);
        }
        return replay;
    }

    /// <summary>Microseconds per step of replaying every recorded step: the ray casts, the library's step and its pair sweeps.</summary>
    public double Replay(float dt)
    {
        long ticks = 0, rayTicks = 0, contacts = 0;
        for (int i = 0; i < _steps.Count; i++)
        {
            PutBodies(_steps[i]);
            long begin = Stopwatch.GetTimestamp();
            CastRays(_raysByStep[i]);
            long cast = Stopwatch.GetTimestamp();
            _world.Step(dt, multiThread: false);
            _trim.AfterStep();
            ticks += Stopwatch.GetTimestamp() - begin;
            rayTicks += cast - begin;
            contacts += _world.RawData.ActiveContacts.Length;
        }
        int steps = Math.Max(1, _steps.Count);
        ContactPairs = (double)contacts / steps;
        RayUs = rayTicks * 1e6 / Stopwatch.Frequency / steps;
        return ticks * 1e6 / Stopwatch.Frequency / steps;
    }

    public void Dispose() => _world.Dispose();

    // The game's step handlers have pushed their wheel forces by now: this is each body's state as the library's step takes it.
    void IPhysicsStepHandler.BeforePhysicsStep(float dt)
    {
        var states = new State[_moving.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var body = _moving[i].Game;
            states[i] = new State(body.Position, body.Orientation, body.Velocity, body.AngularVelocity);
        }
        _steps.Add(states);
        _raysByStep.Add(_frameRays.ToArray());
        _frameRays.Clear();
    }

    private void SeeRay(Vector3 origin, Vector3 direction, float length, int mask, Host.RigidBody? ignored)
    {
        int index = ignored?.Attached is { } attached && _movingIndex.TryGetValue(attached.Native, out int i) ? i : -1;
        _frameRays.Add(new Ray(new JVector(origin.X, origin.Y, origin.Z), new JVector(direction.X, direction.Y, direction.Z), length, mask, index));
    }

    private void Copy(JBody body)
    {
        if (body.Shapes.Count == 0) return;
        var bare = _world.CreateRigidBody();
        bare.Position = body.Position;
        bare.Orientation = body.Orientation;
        foreach (var shape in body.Shapes) bare.AddShape(CopyShape(shape), MassInertiaUpdateMode.Preserve);
        bare.MotionType = body.MotionType;
        if (body.MotionType == MotionType.Static)
        {
            bare.DeactivationTime = TimeSpan.Zero;
            bare.SetActivationState(false);
            return;
        }
        if (body.MotionType == MotionType.Dynamic) bare.SetMassInertia(body.InverseInertia, 1f / body.Mass, setAsInverse: true);
        bare.AffectedByGravity = body.AffectedByGravity;
        bare.Friction = body.Friction;
        bare.Restitution = body.Restitution;
        bare.Damping = body.Damping;
        // The library's getter overflows on a body that never sleeps, so it is read from the game's component.
        bare.DeactivationTime = body.Tag is PhysicsBody { Component.SleepsWhenResting: true }
            ? TimeSpan.FromSeconds(Host.RigidBody.RestTimeBeforeSleep) : TimeSpan.MaxValue;
        _movingIndex[body] = _moving.Count;
        _moving.Add((body, bare));
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        ColliderShape placed => new ColliderShape(placed.Collider, placed.OriginalShape, placed.Translation, placed.Transformation),
        ColliderTriangle triangle => new ColliderTriangle(triangle.Collider, triangle.Mesh, triangle.Index),
        _ => throw new NotSupportedException($"no copy for a {shape.GetType().Name}"),
    };

    // Written into the body's data, as the library's own integration moves a body: its setters would mark every
    // moved body for a fresh broad-phase search each step, work the game's world does not do.
    private void PutBodies(State[] states)
    {
        for (int i = 0; i < states.Length; i++)
        {
            ref var data = ref _moving[i].Bare.Data;
            ref readonly var s = ref states[i];
            data.Position = s.Position;
            data.Orientation = s.Orientation;
            data.Velocity = s.Velocity;
            data.AngularVelocity = s.AngularVelocity;
        }
    }

    private void CastRays(Ray[] rays)
    {
        foreach (var ray in rays)
        {
            _rayMask = ray.Mask;
            _rayIgnored = ray.Ignored >= 0 ? _moving[ray.Ignored].Bare : null;
            _world.DynamicTree.RayCast(ray.Origin, ray.Direction, ray.Length, _rayAccepts, null, out _, out _, out _);
        }
        _rayIgnored = null;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var collider } and RigidBodyShape shape
        && Layers.Contains(_rayMask, collider.Owner.Layer) && !collider.IsTrigger && shape.RigidBody != _rayIgnored;
}
