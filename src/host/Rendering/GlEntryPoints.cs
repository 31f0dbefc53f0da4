using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host;

/// <summary>
/// Graphics-driver calls the renderer needs that the window library does not wrap: reading depth values
/// back from whatever is being drawn into, handing it what it was given and waiting for it to finish that.
/// </summary>
internal sealed unsafe class GlEntryPoints
{
    private const uint DepthComponent = 0x1902, Float = 0x1406;
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private readonly delegate* unmanaged<void> _finish;
    private readonly delegate* unmanaged<void> _flush;
    private readonly delegate* unmanaged<uint, byte*> _getString;
    private const uint RendererNameKey = 0x1F01;
    private readonly delegate* unmanaged<uint, void> _clear;

    /// <summary>Looks the entry points up; call with the window's drawing context current.</summary>
    public GlEntryPoints()
    {
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Find("glReadPixels");
        _finish = (delegate* unmanaged<void>)Find("glFinish");
        _flush = (delegate* unmanaged<void>)Find("glFlush");
        _getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        _clear = (delegate* unmanaged<uint, void>)Find("glClear");
    }

    /// <summary>The driver's name for the device that draws ("" when it cannot be read).</summary>
    public string RendererName
    {
        get
        {
            byte* name = _getString != null ? _getString(RendererNameKey) : null;
            return name != null ? Marshal.PtrToStringUTF8((nint)name) ?? "" : "";
        }
    }

    /// <summary>
    /// Clears colour (to the colour last set), depth and stencil; false when the call is missing. The
    /// stencil goes with the depth although nothing uses it: a software rasteriser that clears the depth of a
    /// depth-and-stencil buffer alone must keep each pixel's stencil bits, a read and a write per pixel, where
    /// clearing both is a plain fill.
    /// </summary>
    public bool ClearAll()
    {
        if (_clear == null) return false;
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        return true;
    }

    /// <summary>
    /// Hands everything given so far to the driver without waiting for it; nothing when the call is missing.
    /// A software rasteriser starts drawing it on its own threads while this one goes on with the frame.
    /// </summary>
    public void Flush()
    {
        if (_flush != null) _flush();
    }

    /// <summary>Waits until the driver has drawn everything it was given; nothing when the call is missing.</summary>
    public void Finish()
    {
        if (_finish != null) _finish();
    }

    public bool CanReadDepth => _readPixels != null;

    /// <summary>
    /// The window depth (0 near .. 1 far) at pixel (<paramref name="x"/>, <paramref name="y"/>), counted from the
    /// bottom left; 1 (nothing in front) where it cannot be read, so a failed read hides nothing.
    /// </summary>
    public float ReadDepth(int x, int y)
    {
        float depth = 1f;
        if (_readPixels != null) _readPixels(x, y, 1, 1, DepthComponent, Float, &depth);
        return float.IsFinite(depth) ? depth : 1f;
    }

    /// <summary>
    /// The depths of a rectangle of <paramref name="width"/> x <paramref name="height"/> pixels from
    /// (<paramref name="x"/>, <paramref name="y"/>) up, row by row from the bottom, into <paramref name="into"/>.
    /// One read costs about as much as one pixel (the driver converts through a copy per call), so the renderer
    /// reads all it needs at once.
    /// </summary>
    public void ReadDepth(int x, int y, int width, int height, Span<float> into)
    {
        var area = into[..(width * height)];
        area.Fill(1f);
        if (_readPixels == null) return;
        fixed (float* p = area) _readPixels(x, y, width, height, DepthComponent, Float, p);
    }

    private static nint Find(string name)
    {
        // The window library keeps the entry points it loaded for the current context in exported slots on
        // some platforms; the system's GL library exports this old one directly on the others.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(nint*)slot != 0)
            return *(nint*)slot;
        foreach (var library in SystemLibraries())
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var entry))
                return entry;
        return 0;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
