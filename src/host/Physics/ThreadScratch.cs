using System.Collections;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// The physics library keeps some working memory per thread and makes it the first time a thread needs it: the
/// solver for deep contacts (about 35 KB, made when two bodies first sink into each other: the first catch of a
/// chase, two cars meeting on the grid), the queues it searches islands with when bodies separate, and a few tables
/// the runtime makes once a process on the first contact. Made here, on
/// the thread that makes the world and steps it, the first such moment of a race makes nothing. A library
/// without these members is left as it is.
/// </summary>
internal static class ThreadScratch
{
    // Bodies an island search may meet at once: a whole pack of cars with the traffic around them.
    internal const int SearchRoom = 128;

    [ThreadStatic] private static bool _made;

    public static void MakeForThisThread(Log? log = null)
    {
        if (_made) return;
        _made = true;
        MakeDeepContactSolver();
        MakeIslandSearchRoom(log);
        MakeFirstContactStatics();
        Rehearse(log);
    }

    /// <summary>
    /// Once a thread, a throw-away world of a few boxes goes through what a race does to bodies: they fall,
    /// touch, rest, separate, go static and kinematic, lose their shapes and leave. The library and the runtime
    /// make their one-off tables and cached calls (comparers, sort orders, per-thread stores) here, not in the
    /// first race that does each of these things.
    /// </summary>
    private static void Rehearse(Log? log)
    {
        Jitter2.World? world = null;
        try
        {
            world = new Jitter2.World();
            PhysicsWorld.UsePairFilter(world);
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(40f, 1f, 40f));
            ground.MotionType = Jitter2.Dynamics.MotionType.Static;
            var gate = world.CreateRigidBody();
            var gateShape = new BoxShape(2f);
            gate.AddShape(gateShape);
            gate.MotionType = Jitter2.Dynamics.MotionType.Static;
            gate.Position = new JVector(10f, 1.5f, 0f);
            var cars = new Jitter2.Dynamics.RigidBody[3];
            for (int i = 0; i < cars.Length; i++)
            {
                cars[i] = world.CreateRigidBody();
                cars[i].AddShape(new BoxShape(1f, 0.6f, 2f));
                cars[i].Position = new JVector(i * 0.8f, 1f + i * 0.7f, 0f);
            }
            for (int step = 0; step < 40; step++) world.Step(1f / 60f, multiThread: false);
            cars[0].MotionType = Jitter2.Dynamics.MotionType.Kinematic;
            cars[1].Position = new JVector(0f, 8f, 0f);
            for (int step = 0; step < 5; step++) world.Step(1f / 60f, multiThread: false);
            gate.RemoveShape(gateShape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            cars[2].RemoveShape(cars[2].Shapes[0], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            cars[2].MotionType = Jitter2.Dynamics.MotionType.Static;
            cars[2].SetActivationState(false);
            cars[0].MotionType = Jitter2.Dynamics.MotionType.Dynamic;
            world.Step(1f / 60f, multiThread: false);
            foreach (var car in cars) world.Remove(car);
            world.Remove(gate);
            world.Step(1f / 60f, multiThread: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: whatever the library throws here, the game starts without it.
            log?.Error($"the physics rehearsal at start-up failed ({e.GetType().Name}: {e.Message}); the first race may make a few tables");
        }
        finally
        {
            world?.Dispose();
        }
    }

    // What the runtime makes once a process on the first contact or removal: the library's manifold tables and
    // the equality comparers of what its lists and tables hold.
    private static void MakeFirstContactStatics()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        _ = EqualityComparer<Jitter2.Dynamics.ArbiterKey>.Default;
        // Lists of these are searched when a body or a shape leaves (a car out of sight, a trigger used up):
        // the runtime makes each type's comparer on its first search.
        _ = EqualityComparer<RigidBodyShape>.Default;
        _ = EqualityComparer<Jitter2.Dynamics.RigidBody>.Default;
        _ = EqualityComparer<Jitter2.Dynamics.Arbiter>.Default;
        _ = EqualityComparer<Island>.Default;
        _ = EqualityComparer<PhysicsBody>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<RigidBody>.Default;
    }

    // Two boxes half inside each other take the solver's deep path, which makes its working memory.
    private static void MakeDeepContactSolver()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var turnA = JQuaternion.Identity;
        var turnB = JQuaternion.Identity;
        var atA = JVector.Zero;
        var atB = new JVector(0.3f, 0.2f, 0.1f);
        _ = NarrowPhase.MprEpa(in a, in b, in turnA, in turnB, in atA, in atB, out _, out _, out _, out _);
    }

    private static void MakeIslandSearchRoom(Log? log)
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var helper = typeof(NarrowPhase).Assembly.GetType("Jitter2.Collision.IslandHelper");
        try
        {
            foreach (string name in (string[])["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
            {
                var store = helper?.GetProperty(name, Statics)?.GetValue(null);
                var ensure = store?.GetType().GetMethod("EnsureCapacity", [typeof(int)]);
                if (store is not ICollection || ensure == null)
                {
                    log?.Error($"the physics library has no island search store {name} as expected; it grows as islands split");
                    return;
                }
                ensure.Invoke(store, [SearchRoom]);
            }
        }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or NotSupportedException)
        {
            log?.Error($"the physics library's island search stores could not be sized ahead ({e.GetType().Name}: {e.Message}); they grow as islands split");
        }
    }
}
