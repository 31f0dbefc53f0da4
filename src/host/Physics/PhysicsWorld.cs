using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Host;

/// <summary>
/// The host's rigid-body world over the physics library. Stepped by the frame loop at a fixed step of
/// scaled time, single-threaded and in deterministic solve mode, so equal inputs give equal runs.
/// Bodies and colliders join when their components are enabled and leave when disabled; the joins are
/// applied at the next step or query, after a whole template has been built.
/// </summary>
public sealed class PhysicsWorld
{
    private const float TeleportDistance = 10f;

    private readonly GameHost _host;
    private readonly World _world;
    private readonly LayerFilter _layers = new();
    private List<RigidBody> _pendingBodies = new();
    private List<Collider> _pendingColliders = new();
    private List<RigidBody> _joiningBodies = new();
    private List<Collider> _joiningColliders = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<IPhysicsStepHandler> _stepHandlers = new();
    private readonly Dictionary<ulong, Collider> _colliderByShape = new();
    private readonly List<PhysicsReport> _reports = new();
    // Room for the triangles a body's clearance test finds on a large mesh, so the list seldom grows during play.
    private readonly List<IDynamicTreeProxy> _queryHits = new(1024);
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers = new();
    private readonly Func<Collider, bool> _rayAccept;
    private readonly StaticMeshIndex _staticMeshes = new();
    private readonly List<Collider> _convexColliders = new();
    private readonly List<Collider> _attachColliders = new();
    private readonly ConvexShapeGrid _convexGrid = new();
    private bool _convexGridStale = true;
    // Convex colliders ever attached or made ready, each counted once: the room kept for them all at once.
    private int _convexRoom;
    // Library bodies made for moving components and not yet given back: the room kept for them to join at once.
    private int _liveBodies;
    private readonly PairSetTrim _pairSetTrim;
    private readonly ContactTableReserve _contactRoom;
    private int _rayMask;
    private PhysicsBody? _rayIgnored;
    private double _libraryMs, _libraryContactMs;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        CodeWarmup.Start();
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Moving bodies are kept awake (see AttachBody); deactivation lets the static world sleep, and
            // an awake static mesh would cost a narrow-phase pass over its own neighbouring triangles each step.
            AllowDeactivation = true,
            BroadPhaseFilter = _layers,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        UsePairFilter(_world);
        _contacts = new ContactTracker(_colliderByShape);
        _rayAccept = RayAccepts;
        StartPairSetSmall(_world);
        _pairSetTrim = new PairSetTrim(_world.DynamicTree);
        _contactRoom = new ContactTableReserve(_world, host.Log);
        MakeQueryStack();
        ThreadScratch.MakeForThisThread(host.Log);
    }

    /// <summary>
    /// Only pairs with a dynamic body can touch; keeping the others (mesh triangles among themselves, kinematic
    /// bodies on a static mesh) out of the tree's pair set keeps it small: every step walks it, and it never shrinks. The
    /// library looks for a body's pairs again when its motion type changes. Public for benchmarks, whose bare
    /// worlds must filter alike.
    /// </summary>
    public static void UsePairFilter(World world) => world.DynamicTree.Filter = MayTouch;

    /// <summary>
    /// The tree's set of pairs starts with 16,384 slots, and every step walks all of them, used or not; a level
    /// with a handful of cars keeps a few dozen pairs. Starting it at 1,024 slots (it grows by itself as before,
    /// to 16,384 at once, past 512 pairs) saves that walk. The set is not public, so it is reached by name; a
    /// library without it is left as it is. Public for benchmarks, whose bare worlds must start alike.
    /// </summary>
    public static void StartPairSetSmall(World world)
    {
        const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var set = typeof(DynamicTree).GetField("potentialPairs", Fields)?.GetValue(world.DynamicTree);
        var slots = set?.GetType().GetField("Slots", Fields);
        var count = set?.GetType().GetField("count", Fields);
        if (slots?.GetValue(set) is not Array current || count?.GetValue(set) is not 0 || current.Length <= SmallPairSet) return;
        slots.SetValue(set, Array.CreateInstance(current.GetType().GetElementType()!, SmallPairSet));
    }

    private const int SmallPairSet = 1024;

    /// <summary>
    /// The library's bounds queries share a stack per thread that it makes on the first query (about 1 KB); made
    /// here, on the frame thread, the first overlap test during play (a body looking for room to be put back) makes none.
    /// </summary>
    private static void MakeQueryStack()
    {
        try
        {
            _ = QueryStack(null);
        }
        catch (MissingMethodException)
        {
        }
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.StaticMethod, Name = "get_QueryStack")]
    private static extern Stack<int> QueryStack(DynamicTree? tree);

    /// <summary>Physics steps run since the host started.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Bodies in the world that move (dynamic or kinematic).</summary>
    public int MovingBodyCount => _moving.Count;

    /// <summary>Bodies the physics library holds, the ones kept for switched-off components included; for tests and tools.</summary>
    public int LibraryBodyCount => _world.RigidBodies.Count;

    /// <summary>Slots of the library's broad-phase pair set, which every step walks (0 where it cannot be read).</summary>
    public int PairSetSlots => _pairSetTrim.SlotCount;

    /// <summary>Pairs in the library's broad-phase pair set, each tested every step (0 where it cannot be read).</summary>
    public int PairSetCount => _pairSetTrim.PairCount;

    /// <summary>Pairs of shapes the library holds contacts for and solves each step; for tests and tools.</summary>
    public int ContactPairCount => _world.RawData.ActiveContacts.Length;

    /// <summary>
    /// Microseconds the library's steps took by its own clock since the host started, and of them its narrow phase
    /// and solver (testing the pairs whose bounds meet, and solving contacts and joints; its clock counts the
    /// bodies' integration in the solver too, so this grows with the bodies even where none touch); for
    /// benchmarks, which tell the library's share of a frame from the game's own.
    /// </summary>
    public (double Step, double Contacts) LibraryMicroseconds => (_libraryMs * 1000.0, _libraryContactMs * 1000.0);

    /// <summary>Contact records waiting in the library's pool, and the host's spare contact pairs; for tests and tools.</summary>
    public (int Records, int Pairs) ContactRoom => (_contactRoom.PooledContacts, _contacts.SparePairs);

    internal World Native => _world;

    /// <summary>The layer matrix the library's broad phase asks; a benchmark's bare copy of this world asks it too.</summary>
    internal LayerFilter LayerFilter => _layers;

    /// <summary>Shown every ray cast that reaches the world (origin, unit direction, length, layer mask, ignored body); for benchmarks.</summary>
    internal Action<Vector3, Vector3, float, int, RigidBody?>? RaycastSeen;

    /// <summary>Whether bodies on layers <paramref name="a"/> and <paramref name="b"/> touch (they all do at first).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        _layers.Set(a, b, collide);
    }

    public bool LayersCollide(int a, int b) => _layers.Collide(Math.Clamp(a, 0, 31), Math.Clamp(b, 0, 31));

    /// <summary>
    /// The library's own test (two shapes of one body never touch) and ours (one of them must be dynamic) in
    /// one: the tree asks it of every pair in its set every step, and each shape type test walks the shape's
    /// class chain.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var bodyA = sa.RigidBody;
        var bodyB = sb.RigidBody;
        return bodyA != bodyB && (bodyA is { MotionType: MotionType.Dynamic } || bodyB is { MotionType: MotionType.Dynamic });
    }


    // ---- queries --------------------------------------------------------------------------

    /// <summary>
    /// Adds every enabled collider on a masked layer that overlaps the sphere to <paramref name="results"/>
    /// (once each, triggers included) and returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        SyncMembership();
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        int added = 0;
        var sphere = new SphereSupport(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not IColliderShape tagged || proxy is not RigidBodyShape shape) continue;
            var collider = tagged.Collider;
            if (collider.Attached == null || !Layers.Contains(layerMask, collider.Owner.Layer)) continue;
            if (results.Contains(collider)) continue;
            JQuaternion orientation = collider.Attached.Native.Orientation;
            JVector position = collider.Attached.Native.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) continue;
            results.Add(collider);
            added++;
        }
        return added;
    }

    /// <summary>The nearest enabled, non-trigger collider on a masked layer along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, int, out RaycastHit)"/>, ignoring the colliders of one body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RaycastHit hit)
    {
        SyncMembership();
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        RaycastSeen?.Invoke(origin, dir, maxDistance, layerMask, ignore);
        _rayMask = layerMask;
        _rayIgnored = ignore?.Attached;
        float best = maxDistance;
        var normal = Vector3.Zero;
        Collider? found = null;
        if ((_staticMeshes.Layers & layerMask) != 0)
            _staticMeshes.Raycast(origin, dir, maxDistance, _rayAccept, ref best, ref normal, ref found);
        RaycastConvex(origin, dir, ref best, ref normal, ref found);
        _rayIgnored = null;
        if (found == null) return false;
        hit = new RaycastHit(found, origin + dir * best, normal, best);
        return true;
    }

    /// <summary>
    /// Boxes, spheres and capsules (every car among them) are found through a grid of their bounds: each car casts
    /// rays every step, and testing every car's bounds for each of them grows with the square of the cars.
    /// </summary>
    private void RaycastConvex(Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal, ref Collider? found)
    {
        if (_convexGridStale)
        {
            _convexGrid.Rebuild(_convexColliders);
            _convexGridStale = false;
        }
        var o = origin.ToJ();
        var d = dir.ToJ();
        foreach (int entry in _convexGrid.Candidates(origin, dir, best, _rayMask))
        {
            var collider = _convexGrid.ColliderAt(entry);
            if (!RayAccepts(collider)) continue;
            var shape = _convexGrid.ShapeAt(entry);
            var box = shape.WorldBoundingBox;
            if (!box.RayIntersect(o, d, out float enter) || enter > best) continue;
            if (!shape.RayCast(o, d, out var n, out float lambda) || lambda > best) continue;
            best = lambda;
            normal = n.ToV();
            found = collider;
        }
    }

    private bool RayAccepts(Collider collider) =>
        Layers.Contains(_rayMask, collider.Owner.Layer) && !collider.IsTrigger && collider.Attached != null
        && collider.Attached != _rayIgnored;

    // ---- the step -------------------------------------------------------------------------

    /// <summary>One fixed step; contact and trigger reports of the step are dispatched before it returns.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        StepCount++;
        SyncMembership();
        PushObjectPoses(dt);
        RunStepHandlers(dt);
        foreach (var body in _moving) body.PreStepVelocity = body.Native.Velocity.ToV();
        // With nothing that moves the library's step has nothing to solve, yet it costs ~20 us; static
        // poses were pushed above, so queries still see where everything stands.
        if (_moving.Count > 0)
        {
            _world.Step(dt, multiThread: false);
            CountLibraryTime();
            _pairSetTrim.AfterStep();
        }
        _convexGridStale = true;
        PullBodyPoses();
        _triggers.Detect(_moving, _convexColliders, _layers, _reports);
        _contacts.Detect(_moving, StepCount, _reports);
        StopPoseDrivenBodies();
        DispatchReports();
    }

    // The library times every step it runs anyway, in milliseconds per stage.
    private void CountLibraryTime()
    {
        var stages = _world.DebugTimings;
        for (int i = 0; i < stages.Length; i++) _libraryMs += stages[i];
        _libraryContactMs += stages[(int)World.Timings.NarrowPhase] + stages[(int)World.Timings.Solve];
    }

    private void PushObjectPoses(float dt)
    {
        foreach (var body in _moving)
        {
            if (body.OwnerMovedSinceLastStep() && !OwnerPoseIsFinite(body)) continue;
            if (body.IsKinematic) DriveKinematic(body, dt);
            else if (body.OwnerMovedSinceLastStep()) Teleport(body, body.Owner.Position, body.Owner.Rotation);
        }
        foreach (var body in _statics)
        {
            if (!body.OwnerMovedSinceLastStep() || !OwnerPoseIsFinite(body)) continue;
            Teleport(body, body.Owner.Position, body.Owner.Rotation);
            foreach (var c in body.Colliders)
                if (c is MeshCollider mesh)
                {
                    _staticMeshes.Remove(mesh);
                    IndexMesh(mesh);
                }
        }
    }

    /// <summary>An object moved to a place that is not a number goes back to where its body is, with a log line.</summary>
    private bool OwnerPoseIsFinite(PhysicsBody body)
    {
        var p = body.Owner.Position;
        var q = body.Owner.Rotation;
        if (float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W) && q.LengthSquared() > 1e-6f) return true;
        _host.Log.Error($"'{body.Owner.Name}' was moved to {p} {q}; it stays where its body is");
        body.Owner.Position = body.Native.Position.ToV();
        body.Owner.Rotation = body.Native.Orientation.ToQ();
        body.RememberPose();
        return false;
    }

    private void DriveKinematic(PhysicsBody body, float dt)
    {
        Vector3 position;
        Quaternion rotation;
        if (body.HasKinematicTarget)
        {
            position = body.KinematicTargetPosition;
            rotation = body.KinematicTargetRotation;
            body.HasKinematicTarget = false;
        }
        else if (body.OwnerMovedSinceLastStep())
        {
            position = body.Owner.Position;
            rotation = body.Owner.Rotation;
        }
        else return;

        var native = body.Native;
        var delta = position - native.Position.ToV();
        if (delta.Length() > TeleportDistance)
        {
            Teleport(body, position, rotation);
            return;
        }
        native.Velocity = (delta / dt).ToJ();
        native.AngularVelocity = AngularVelocityBetween(native.Orientation.ToQ(), rotation, dt).ToJ();
        body.DrivenToPose = true;
        body.Wake();
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return axis / sinHalf * (angle / dt);
    }

    private void Teleport(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        _convexGridStale = true;
        body.Native.Position = position.ToJ();
        body.Native.Orientation = Quaternion.Normalize(rotation).ToJ();
        body.RememberPose();
        if (!body.IsStatic) body.Wake();
    }

    private void RunStepHandlers(float dt)
    {
        int count = _stepHandlers.Count;
        for (int i = 0; i < count && i < _stepHandlers.Count; i++)
        {
            var handler = _stepHandlers[i];
            try
            {
                handler.BeforePhysicsStep(dt);
            }
            catch (Exception e)
            {
                if (handler is Component c) _host.ReportFailure(c, "physics step", e);
                else _host.Log.Error($"physics step handler failed: {e}");
            }
        }
    }

    private void PullBodyPoses()
    {
        foreach (var body in _moving)
        {
            body.Owner.Position = body.Native.Position.ToV();
            body.Owner.Rotation = body.Native.Orientation.ToQ();
            body.RememberPose();
        }
    }

    private void StopPoseDrivenBodies()
    {
        foreach (var body in _moving)
        {
            body.DrivenLastStep = body.DrivenToPose;
            if (!body.DrivenToPose) continue;
            body.DrivenVelocity = body.Native.Velocity.ToV();
            body.DrivenToPose = false;
            body.Native.Velocity = JVector.Zero;
            body.Native.AngularVelocity = JVector.Zero;
        }
    }

    private void DispatchReports()
    {
        if (_reports.Count == 0) return;
        for (int i = 0; i < _reports.Count; i++)
        {
            var report = _reports[i];
            if (!report.Self.IsLive() || !report.Other.IsLive()) continue;
            var own = report.Self.Owner;
            Deliver(own, report);
            var bodyOwner = report.Self.Attached?.Component?.Owner;
            if (bodyOwner != null && bodyOwner != own) Deliver(bodyOwner, report);
        }
        _reports.Clear();
    }

    private void Deliver(SceneObject target, PhysicsReport report)
    {
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.TakesPhysicsReports || !c.IsCreated || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (report.Kind)
                {
                    case PhysicsReportKind.CollisionStart: c.OnCollisionStart(report.Collision!); break;
                    case PhysicsReportKind.CollisionContinue: c.OnCollisionContinue(report.Collision!); break;
                    default: c.OnTriggerEntry(report.Other); break;
                }
            }
            catch (Exception e)
            {
                _host.ReportFailure(c, report.Kind switch
                {
                    PhysicsReportKind.CollisionStart => "collision start",
                    PhysicsReportKind.CollisionContinue => "continuing contact",
                    _ => "trigger entry",
                }, e);
            }
        }
    }

    // ---- membership -----------------------------------------------------------------------

    internal void Register(RigidBody body)
    {
        if (body.Attached == null && !_pendingBodies.Contains(body)) _pendingBodies.Add(body);
    }

    internal void Unregister(RigidBody body)
    {
        _pendingBodies.Remove(body);
        if (body.Attached != null) DetachBody(body);
    }

    internal void Register(Collider collider)
    {
        if (collider.Attached == null && !_pendingColliders.Contains(collider)) _pendingColliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        _pendingColliders.Remove(collider);
        if (collider.Attached != null) DetachCollider(collider);
    }

    /// <summary>Rebuilds a collider whose kind of volume changed.</summary>
    internal void Reattach(Collider collider)
    {
        Unregister(collider);
        if (collider.IsActiveAndEnabled) Register(collider);
    }

    internal void AddStepHandler(IPhysicsStepHandler handler)
    {
        if (!_stepHandlers.Contains(handler)) _stepHandlers.Add(handler);
    }

    internal void RemoveStepHandler(IPhysicsStepHandler handler) => _stepHandlers.Remove(handler);

    /// <summary>Applies pending joins: bodies first, so colliders built in the same template find theirs.</summary>
    internal void SyncMembership()
    {
        // Joining may queue more (colliders moving over to a new body): they wait in the emptied lists for the
        // next sync, as they did when these were copies. The taken lists are kept for the next time.
        if (_pendingBodies.Count > 0)
        {
            (_joiningBodies, _pendingBodies) = (_pendingBodies, _joiningBodies);
            foreach (var b in _joiningBodies)
                if (b.IsActiveAndEnabled && b.Attached == null) AttachBody(b);
            _joiningBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            (_joiningColliders, _pendingColliders) = (_pendingColliders, _joiningColliders);
            foreach (var c in _joiningColliders)
                if (c.IsActiveAndEnabled && c.Attached == null) AttachCollider(c);
            _joiningColliders.Clear();
        }
    }

    private void AttachBody(RigidBody component)
    {
        _convexGridStale = true;
        var body = component.Parked;
        component.Parked = null;
        if (body != null)
        {
            body.Native.Position = component.Owner.Position.ToJ();
            body.Native.Orientation = component.Owner.Rotation.ToJ();
            body.Restart();
        }
        else
        {
            // A body made after traffic was made ready (a racer built with the level) takes a place among the
            // moving bodies too: room is kept for every live one, so a made-ready car joining mid-race grows nothing.
            body = NewBody(component);
            EnsureRoom(_moving, _liveBodies);
        }
        component.Attached = body;
        component.ConfigureNative(body);
        _moving.Add(body);
        // Colliders that joined before this body (as static ones, or under a parent body) move over to it.
        component.Owner.GetComponentsInChildren(_attachColliders, includeInactive: true);
        foreach (var c in _attachColliders)
            if (c.Attached != null && c.Attached != body && c.Body == component) Reattach(c);
        _attachColliders.Clear();
    }

    private void DetachBody(RigidBody component)
    {
        _convexGridStale = true;
        var body = component.Attached!;
        component.KeepVelocityForReattach();
        while (body.Colliders.Count > 0)
        {
            var c = body.Colliders[0];
            DetachCollider(c);
            if (c.IsActiveAndEnabled) _pendingColliders.Add(c);
        }
        _moving.Remove(body);
        Park(body);
        component.Parked = body;
        component.Attached = null;
    }

    /// <summary>
    /// A body switched off (out of sight, or handed over to other code) keeps its library body, shapeless and
    /// static, where it neither moves nor touches anything; switched on again it takes it back instead of
    /// the library making a new one each time. Bodies and holders are given back when their component goes.
    /// </summary>
    private static void Park(PhysicsBody body)
    {
        body.Native.MotionType = MotionType.Static;
        body.Native.SetActivationState(false);
    }

    internal void Release(RigidBody component)
    {
        if (component.Parked is { } parked && parked.Native.World == _world && !_world.IsDisposed)
        {
            _world.Remove(parked.Native);
            // The room kept for it stays for the next level's bodies; counted as live it would be kept twice.
            _liveBodies--;
            _contactRoom.RemoveMovingBody();
            _contacts.RemoveMovingBody();
        }
        component.Parked = null;
    }

    internal void Release(Collider collider)
    {
        if (collider.ParkedHolder is { } parked && parked.Native.World == _world && !_world.IsDisposed) _world.Remove(parked.Native);
        collider.ParkedHolder = null;
        collider.ForgetKeptShapes();
        if (collider.HasConvexRoom) _convexRoom--;
        collider.HasConvexRoom = false;
    }

    private void AttachCollider(Collider collider)
    {
        _convexGridStale = true;
        var owner = collider.Body;
        PhysicsBody body;
        if (owner != null)
        {
            if (owner.Attached == null) return; // its body is switched off; the body brings it back
            body = owner.Attached;
            if (collider is MeshCollider)
            {
                _host.Log.Error($"{collider}: a mesh collider on a moving body is not supported; it is ignored");
                return;
            }
        }
        else body = TakeStaticHolder(collider);

        BuildShapes(collider, body);
        if (collider.Shapes.Count == 0)
        {
            if (body.IsStatic) ParkOrRemoveHolder(collider, body);
            return;
        }
        collider.Attached = body;
        body.Colliders.Add(collider);
        var mode = body.IsStatic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update;
        foreach (var shape in collider.Shapes)
        {
            body.Native.AddShape(shape, mode);
            _colliderByShape[shape.ShapeId] = collider;
        }
        if (body.IsStatic)
        {
            _statics.Add(body);
            body.Native.SetActivationState(false);
        }
        else owner!.ApplyMass();
        if (collider is MeshCollider mesh)
        {
            IndexMesh(mesh);
            _contactRoom.AddStaticMesh(body.Native);
        }
        else
        {
            _convexColliders.Add(collider);
            ReserveConvexGrid(collider);
        }
        if (collider.IsTrigger) _triggers.Add(collider);
    }

    // Room for every convex collider in the world and every one made ready to join later, all at once.
    private void ReserveConvexGrid(Collider collider)
    {
        if (collider.HasConvexRoom) return;
        collider.HasConvexRoom = true;
        _convexRoom++;
        _convexGrid.Reserve(_convexRoom);
        _convexGridStale = true;
        if (_convexColliders.Capacity < _convexRoom) _convexColliders.Capacity = Math.Max(_convexRoom, 2 * _convexColliders.Capacity);
    }

    private PhysicsBody TakeStaticHolder(Collider collider)
    {
        if (collider.ParkedHolder is not { } parked) return CreateStaticHolder(collider);
        collider.ParkedHolder = null;
        parked.Native.Position = collider.Owner.Position.ToJ();
        parked.Native.Orientation = collider.Owner.Rotation.ToJ();
        parked.Restart();
        return parked;
    }

    // A triangle mesh's holder is not kept: taking its thousands of triangles off one by one costs more than
    // the library's removal of the whole body, and meshes are not switched on and off as the game runs.
    private void ParkOrRemoveHolder(Collider collider, PhysicsBody holder)
    {
        if (collider is MeshCollider)
        {
            _contactRoom.RemoveStaticMesh(holder.Native);
            _world.Remove(holder.Native);
        }
        else
        {
            holder.Native.SetActivationState(false);
            collider.ParkedHolder = holder;
        }
    }

    private PhysicsBody CreateStaticHolder(Collider collider)
    {
        _contactRoom.BeforeNewBody();
        var native = _world.CreateRigidBody();
        native.MotionType = MotionType.Static;
        native.Position = collider.Owner.Position.ToJ();
        native.Orientation = collider.Owner.Rotation.ToJ();
        native.DeactivationTime = TimeSpan.Zero;
        var body = new PhysicsBody(native, collider.Owner, null);
        native.Tag = body;
        return body;
    }

    private void DetachCollider(Collider collider)
    {
        _convexGridStale = true;
        var body = collider.Attached!;
        if (collider.IsTrigger) _triggers.Remove(collider);
        _triggers.Forget(collider);
        body.Colliders.Remove(collider);
        foreach (var shape in collider.Shapes) _colliderByShape.Remove(shape.ShapeId);
        if (collider is MeshCollider) _staticMeshes.Remove(collider);
        else _convexColliders.Remove(collider);
        if (body.IsStatic)
        {
            _statics.Remove(body);
            if (collider is not MeshCollider) RemoveShapesOf(collider, body, MassInertiaUpdateMode.Preserve);
            ParkOrRemoveHolder(collider, body);
        }
        else
        {
            WakeTouchingBodies(body.Native);
            var mode = body.Native.Shapes.Count > collider.Shapes.Count ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve;
            RemoveShapesOf(collider, body, mode);
            body.Component?.ApplyMass();
        }
        collider.KeepBuiltShape();
        collider.Shapes.Clear();
        collider.Attached = null;
    }

    // One at a time: the library's call for a list of shapes makes a set and an enumerator each time.
    private static void RemoveShapesOf(Collider collider, PhysicsBody body, MassInertiaUpdateMode lastMode)
    {
        var shapes = collider.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            body.Native.RemoveShape(shapes[i], i == shapes.Count - 1 ? lastMode : MassInertiaUpdateMode.Preserve);
    }

    private void IndexMesh(MeshCollider mesh)
    {
        var world = new Vector3[mesh.Vertices.Count];
        for (int i = 0; i < world.Length; i++) world[i] = mesh.Owner.TransformPoint(mesh.Center + mesh.Vertices[i]);
        _staticMeshes.Add(mesh, world, mesh.Indices);
    }

    private static void WakeTouchingBodies(JBody native)
    {
        foreach (var arbiter in native.Contacts)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
        }
    }

    /// <summary>
    /// Builds, ahead of its first switch-on, a body's library body and a convex collider's shape, kept as a
    /// switched-off one's are: a car that first comes into view in the middle of a race then makes nothing new.
    /// The collider's shape is placed as it sits now on its body's object (or on its own, with no body).
    /// </summary>
    public void Prepare(RigidBody body)
    {
        if (body.Attached != null || body.Parked != null || body.IsDestroyed) return;
        var prepared = NewBody(body);
        Park(prepared);
        body.Parked = prepared;
        // Room for it among the moving bodies, and for its colliders, for when it joins in the middle of a race.
        if (prepared.Colliders.Capacity < 4) prepared.Colliders.Capacity = 4;
        EnsureRoom(_moving, _liveBodies);
        EnsureRoom(_pendingBodies, _liveBodies);
        EnsureRoom(_joiningBodies, _liveBodies);
    }

    // The lists of joins swap places at each sync, so both of a pair need the room: a pack switched on at once
    // waits in one of them.
    private static void EnsureRoom<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
    }

    /// <inheritdoc cref="Prepare(RigidBody)"/>
    public void Prepare(Collider collider)
    {
        if (collider.Attached != null || collider.IsDestroyed || collider is MeshCollider) return;
        var holder = collider.Body?.Owner ?? collider.Owner;
        var (scale, translation, rotation) = Placement(collider, holder.Position, holder.Rotation);
        if (ConvexKey(collider, scale, translation, rotation) is not { } key || collider.HasKeptShape(key)) return;
        ReserveConvexGrid(collider);
        // Room for its shape, its entry and, without a body of its own, its holder among the statics.
        if (collider.Shapes.Capacity == 0) collider.Shapes.Capacity = 1;
        _colliderByShape.EnsureCapacity(_colliderByShape.Count + _convexRoom);
        if (collider.Body == null && _statics.Capacity < _statics.Count + 1) _statics.Capacity = 2 * _statics.Count + 1;
        EnsureRoom(_pendingColliders, _convexRoom);
        EnsureRoom(_joiningColliders, _convexRoom);
        collider.Keep((key, new ColliderShape(collider, Convex(key), translation.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()))));
        if (collider.Body == null && collider.ParkedHolder == null) ParkOrRemoveHolder(collider, CreateStaticHolder(collider));
    }

    private PhysicsBody NewBody(RigidBody component)
    {
        _contactRoom.BeforeNewBody();
        var native = _world.CreateRigidBody();
        native.Position = component.Owner.Position.ToJ();
        native.Orientation = component.Owner.Rotation.ToJ();
        var body = new PhysicsBody(native, component.Owner, component);
        native.Tag = body;
        _liveBodies++;
        _contactRoom.AddMovingBody(native);
        _contacts.AddMovingBody(_reports);
        return body;
    }

    /// <summary>Where a collider's volume sits in a body at this pose: the object's scale, and the volume's place and turn.</summary>
    private static (Vector3 Scale, Vector3 Translation, Quaternion Rotation) Placement(Collider collider, Vector3 bodyPos, Quaternion bodyRot)
    {
        var obj = collider.Owner;
        var bodyRotInv = Quaternion.Inverse(bodyRot);
        var worldCenter = obj.TransformPoint(collider.Center);
        return (Vector3.Abs(obj.LossyScale), Vector3.Transform(worldCenter - bodyPos, bodyRotInv), Quaternion.Normalize(bodyRotInv * obj.Rotation));
    }

    private void BuildShapes(Collider collider, PhysicsBody body)
    {
        // Placed against the body's object, not the library body: the object may have been moved since the last
        // step (a kinematic body driven along, a body put back where it belongs), and the body follows it at the
        // next step; placed against the stale pose, the box would sit off its body by that move for good.
        var (scale, place, rotation) = Placement(collider, body.Owner.Position, body.Owner.Rotation);
        var translation = place.ToJ();
        var matrix = JMatrix.CreateFromQuaternion(rotation.ToJ());

        if (ConvexKey(collider, scale, place, rotation) is { } key)
        {
            // A collider switched off and on again in the same place and size takes back the shape it had.
            var built = collider.TakeKeptShape(key) ?? (key, new ColliderShape(collider, Convex(key), translation, matrix));
            collider.Built = built;
            collider.Shapes.Add(built.Shape);
            return;
        }
        if (collider is MeshCollider mesh) BuildTriangles(mesh, scale, translation, matrix);
    }

    private static ConvexShapeKey? ConvexKey(Collider collider, Vector3 scale, Vector3 translation, Quaternion rotation)
    {
        switch (collider)
        {
            case BoxCollider box:
                return new ConvexShapeKey(ConvexKind.Box, Positive(box.Size * scale), translation, rotation);
            case SphereCollider sphere:
                return new ConvexShapeKey(ConvexKind.Sphere, new Vector3(Positive(sphere.Radius * MaxOf(scale)), 0f, 0f), translation, rotation);
            case CapsuleCollider capsule:
                float radius = Positive(capsule.Radius * MathF.Max(scale.X, scale.Z));
                float length = Math.Max(0f, capsule.Height * scale.Y - 2f * radius);
                return length > 1e-4f
                    ? new ConvexShapeKey(ConvexKind.Capsule, new Vector3(radius, length, 0f), translation, rotation)
                    : new ConvexShapeKey(ConvexKind.Sphere, new Vector3(radius, 0f, 0f), translation, rotation);
            default:
                return null;
        }
    }

    private static RigidBodyShape Convex(ConvexShapeKey key) => key.Kind switch
    {
        ConvexKind.Box => new BoxShape(key.Size.ToJ()),
        ConvexKind.Capsule => new CapsuleShape(key.Size.X, key.Size.Y),
        _ => new SphereShape(key.Size.X),
    };

    private void BuildTriangles(MeshCollider mesh, Vector3 scale, JVector translation, JMatrix rotation)
    {
        var source = mesh.Vertices;
        var indices = mesh.Indices;
        if (source.Count < 3 || indices.Count < 3 || indices.Count % 3 != 0)
        {
            if (source.Count > 0 || indices.Count > 0) _host.Log.Error($"{mesh}: triangle list is malformed; the collider is empty");
            return;
        }
        var vertices = new JVector[source.Count];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = JVector.Transform((source[i] * scale).ToJ(), rotation) + translation;
        var idx = new int[indices.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            int k = indices[i];
            if (k < 0 || k >= vertices.Length)
            {
                _host.Log.Error($"{mesh}: triangle index {k} is out of range; the collider is empty");
                return;
            }
            idx[i] = k;
        }
        var triangleMesh = TriangleMesh.Create(vertices, idx, ignoreDegenerated: true);
        for (int i = 0; i < triangleMesh.Indices.Length; i++) mesh.Shapes.Add(new ColliderTriangle(mesh, triangleMesh, i));
    }

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static float Positive(float v) => float.IsFinite(v) ? MathF.Max(v, 1e-3f) : 1e-3f;

    private static Vector3 Positive(Vector3 v) => new(Positive(v.X), Positive(v.Y), Positive(v.Z));
}
