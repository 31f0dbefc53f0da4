namespace Host;

/// <summary>What the graphics driver's own name for its device tells about how it draws.</summary>
public static class GraphicsDriverKind
{
    // The names the common software rasterisers give themselves; a graphics card never carries one.
    private static readonly string[] ProcessorRasteriserNames = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "swrast"];

    /// <summary>Whether a driver that calls its device <paramref name="rendererName"/> draws on the processor rather than on a graphics card.</summary>
    public static bool DrawsOnTheProcessor(string rendererName)
    {
        foreach (string name in ProcessorRasteriserNames)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
