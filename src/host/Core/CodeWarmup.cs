using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// Compiles, once a process and on a worker, code that has no ahead-of-time form and that a level first runs
/// well after its load, where the compile shows as a hitch: the physics library's methods marked for full
/// optimisation (the first contact of a car, a second or so in, took 10-30 ms of JIT in one frame; the tree
/// insertion of the road runs in a level's first frame) and the runtime's vector sine and cosine, which the
/// rotation-from-angles code calls once it is re-optimised a few seconds in (5-10 ms). Started when the first
/// physics world is made, it is done long before either.
/// </summary>
public static class CodeWarmup
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Run()
    {
        WarmTriangleMesh();
        Prepare(typeof(World).Assembly);
        WarmRotationFromAngles();
    }

    /// <summary>
    /// A level's road becomes the library's triangle mesh in the level's first frame, and the first mesh made
    /// compiles the library's generic mesh code and its table of shared edges (some twenty methods, none with
    /// ahead-of-time code). A mesh of two triangles made here, first, compiles them on this thread instead.
    /// </summary>
    private static void WarmTriangleMesh()
    {
        JVector[] vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)];
        int[] indices = [0, 1, 2, 2, 1, 3];
        try
        {
            GC.KeepAlive(TriangleMesh.Create(vertices, indices, ignoreDegenerated: true));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // Only a head start: the level's own mesh is made (and reports its own problems) in its first frame.
        }
    }

    /// <summary>
    /// The runtime re-optimises the rotation-from-angles code once it has been called a thousand times, and the
    /// re-optimised code calls generic vector sine and cosine helpers that have no ahead-of-time code, so their
    /// compile lands in whichever frame makes that call (5-10 ms, a few seconds into a level). Calling it often
    /// enough here, over small and large angles, with pauses for the background compiler to swap the new code
    /// in, compiles them on this thread instead.
    /// </summary>
    private static void WarmRotationFromAngles()
    {
        float sum = 0f;
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 1500; i++) sum += Quaternion.CreateFromYawPitchRoll(i * 0.01f, i * -0.004f, 0.3f).X;
            Thread.Sleep(40);
        }
        GC.KeepAlive(sum);
    }

    /// <summary>The library's own methods marked for full optimisation that can be compiled without type arguments.</summary>
    public static IEnumerable<MethodBase> Targets(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !method.IsAbstract && !method.ContainsGenericParameters)
                    yield return method;
        }
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    private static void Prepare(Assembly assembly)
    {
        foreach (var method in Targets(assembly))
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
            {
                // A method this runtime cannot compile ahead of its call is simply compiled on that call, as before.
            }
        }
    }
}
