using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2;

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
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);
    }

    private static void Run()
    {
        Prepare(typeof(World).Assembly);
        var (sin, cos) = Vector128.SinCos(Vector128.Create(0.1f, 0.2f, 0.3f, 0f));
        GC.KeepAlive(Quaternion.CreateFromYawPitchRoll(sin.GetElement(0), cos.GetElement(1), sin.GetElement(2)));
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
