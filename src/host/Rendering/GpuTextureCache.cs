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
        return gpu;
    }

    /// <summary>Called once a frame; now and then gives back textures nothing has drawn for a long while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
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
        rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _targets[target] = rt;
        return rt;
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
        _textures.Clear();
        _targets.Clear();
    }
}
