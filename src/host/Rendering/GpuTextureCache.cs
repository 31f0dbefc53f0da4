using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Host;

/// <summary>Textures and render targets on the graphics card, made on first use and refreshed when their pixels change.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture, (int Version, RlTexture Gpu, long LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _idle = new();
    private long _frame;
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    // Pictures of targets whose owner is gone (a start-up rehearsal's), kept for a while for the next target of
    // the same size: making one costs the frame that first needs it several milliseconds of clearing memory
    // and waiting for the driver, and the real scene asks for the same sizes the rehearsal did.
    private readonly List<(RenderTexture2D Gpu, long Since)> _spareTargets = new();

    public int Uploads { get; private set; }

    /// <summary>Real time spent uploading textures, for the load benchmarks.</summary>
    public TimeSpan UploadTime { get; private set; }

    public RlTexture Get(Texture texture)
    {
        if (texture is RenderTarget rt) return Target(rt).Texture;
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            _textures[texture] = entry with { LastUsed = _frame };
            return entry.Gpu;
        }
        if (_textures.ContainsKey(texture)) Raylib.UnloadTexture(entry.Gpu);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var gpu = Upload(texture);
        Uploads++;
        UploadTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
        _textures[texture] = (texture.Version, gpu, _frame);
        // Any of them may be let go at one sweep: the list of those grows here, with an upload, not then.
        _idle.EnsureCapacity(_textures.Count);
        return gpu;
    }

    /// <summary>Called once a frame; now and then gives back textures nothing has drawn for a long while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        FreeOldSpares();
        foreach (var (texture, entry) in _textures)
            if (_frame - entry.LastUsed > GpuMeshCache.IdleFramesBeforeRelease) _idle.Add(texture);
        foreach (var texture in _idle)
        {
            Raylib.UnloadTexture(_textures[texture].Gpu);
            _textures.Remove(texture);
        }
        _idle.Clear();
    }

    /// <summary>As <see cref="GpuMeshCache.AgeWhatWasDrawnThisFrame"/>, for textures.</summary>
    public void AgeWhatWasDrawnThisFrame()
    {
        foreach (var texture in _textures.Keys)
        {
            var entry = _textures[texture];
            if (entry.LastUsed == _frame) _idle.Add(texture);
        }
        foreach (var texture in _idle) _textures[texture] = _textures[texture] with { LastUsed = _frame - GpuMeshCache.IdleFramesBeforeRelease - 1 };
        _idle.Clear();
    }

    private static RlTexture Upload(Texture texture)
    {
        var pixels = texture.UploadPixels ?? new byte[texture.Width * texture.Height * 4];
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    public RenderTexture2D Target(RenderTarget target)
    {
        if (_targets.TryGetValue(target, out var rt)) return rt;
        if (!TakeSpare(target.Width, target.Height, out rt))
        {
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            TargetsMade++;
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        }
        _targets[target] = rt;
        return rt;
    }

    /// <summary>Render targets' pictures made on the graphics card so far (not those taken from the spares).</summary>
    public int TargetsMade { get; private set; }

    /// <summary>Render targets' pictures kept for a new target of their size.</summary>
    public int SpareTargets => _spareTargets.Count;

    /// <summary>
    /// Lets go of <paramref name="target"/> but keeps its picture on the graphics card for the next target of
    /// the same size asked for within <see cref="GpuMeshCache.IdleFramesBeforeRelease"/> frames; freed after that.
    /// </summary>
    public void Spare(RenderTarget target)
    {
        if (_targets.Remove(target, out var rt)) _spareTargets.Add((rt, _frame));
    }

    private bool TakeSpare(int width, int height, out RenderTexture2D rt)
    {
        for (int i = 0; i < _spareTargets.Count; i++)
        {
            var gpu = _spareTargets[i].Gpu;
            if (gpu.Texture.Width != width || gpu.Texture.Height != height) continue;
            _spareTargets.RemoveAt(i);
            rt = gpu;
            return true;
        }
        rt = default;
        return false;
    }

    private void FreeOldSpares()
    {
        for (int i = _spareTargets.Count - 1; i >= 0; i--)
        {
            if (_frame - _spareTargets[i].Since <= GpuMeshCache.IdleFramesBeforeRelease) continue;
            Raylib.UnloadRenderTexture(_spareTargets[i].Gpu);
            _spareTargets.RemoveAt(i);
        }
    }

    /// <summary>Frees the graphics-card copy of a render target that is no longer used.</summary>
    public void Release(RenderTarget target)
    {
        if (_targets.Remove(target, out var rt)) Raylib.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        foreach (var (_, gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        foreach (var (rt, _) in _spareTargets) Raylib.UnloadRenderTexture(rt);
        _textures.Clear();
        _targets.Clear();
        _spareTargets.Clear();
    }
}
