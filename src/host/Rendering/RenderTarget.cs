namespace Host;

/// <summary>A texture a camera draws into instead of the screen; taken from and given back to <see cref="Graphics"/>.</summary>
public sealed class RenderTarget : Texture
{
    internal RenderTarget(int width, int height, int depthBits) : base($"target {width}x{height}", width, height)
    {
        DepthBits = depthBits;
    }

    public int DepthBits { get; }

    /// <summary>True while handed out by <see cref="Graphics.GetTemporary"/> and not yet released.</summary>
    public bool InUse { get; internal set; }

    /// <summary>Asked to be cleared before the next draw into it.</summary>
    internal bool ClearRequested { get; set; }

    /// <summary>The pool's request count when it was last handed out.</summary>
    internal long LastRequest { get; set; }
}
