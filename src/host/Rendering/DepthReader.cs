using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host;

/// <summary>
/// Reads single values back from the depth buffer of whatever is being drawn into (the screen or a render
/// target), through the driver's own read-back entry point, which the window library does not wrap.
/// </summary>
internal sealed unsafe class DepthReader
{
    private const uint DepthComponent = 0x1902, Float = 0x1406;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;

    /// <summary>Looks the entry point up; call with the window's drawing context current.</summary>
    public DepthReader() => _readPixels = Find();

    public bool Available => _readPixels != null;

    /// <summary>
    /// The window depth (0 near .. 1 far) at pixel (<paramref name="x"/>, <paramref name="y"/>), counted from the
    /// bottom left; 1 (nothing in front) where it cannot be read, so a failed read hides nothing.
    /// </summary>
    public float Read(int x, int y)
    {
        float depth = 1f;
        if (_readPixels != null) _readPixels(x, y, 1, 1, DepthComponent, Float, &depth);
        return float.IsFinite(depth) ? depth : 1f;
    }

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Find()
    {
        // The window library keeps the entry points it loaded for the current context in exported slots on
        // some platforms; the system's GL library exports this one directly on the others.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glReadPixels", out var slot) && *(nint*)slot != 0)
            return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)*(nint*)slot;
        foreach (var name in SystemLibraries())
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glReadPixels", out var entry))
                return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)entry;
        return null;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
