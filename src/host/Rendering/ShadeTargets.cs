namespace Host;

/// <summary>
/// The targets a small picture is shaded in before it is stretched over the screen, one per size. Kept side by
/// side, two pooled pictures of different sizes (the window was resized mid-level) each keep theirs, instead of
/// one target being given back and made again for each of them every frame.
/// </summary>
public sealed class ShadeTargets
{
    private readonly Dictionary<(int Width, int Height), RenderTarget> _bySize = new();
    private readonly List<(int Width, int Height)> _unused = new();
    private readonly Action<RenderTarget> _release;

    /// <param name="release">Gives a target's picture on the graphics card back once no picture of its size is left.</param>
    public ShadeTargets(Action<RenderTarget> release) => _release = release;

    public int Count => _bySize.Count;

    /// <summary>The target for pictures of this size, made the first time the size is asked for.</summary>
    public RenderTarget For(int width, int height)
    {
        if (_bySize.TryGetValue((width, height), out var target)) return target;
        target = new RenderTarget(width, height, 0);
        _bySize.Add((width, height), target);
        return target;
    }

    /// <summary>Gives back the targets of every size no picture in <paramref name="pictures"/> has any more.</summary>
    public void KeepSizesOf(IReadOnlyList<RenderTarget> pictures)
    {
        foreach (var size in _bySize.Keys)
            if (!HasSize(pictures, size)) _unused.Add(size);
        foreach (var size in _unused)
        {
            _release(_bySize[size]);
            _bySize.Remove(size);
        }
        _unused.Clear();
    }

    private static bool HasSize(IReadOnlyList<RenderTarget> pictures, (int Width, int Height) size)
    {
        for (int i = 0; i < pictures.Count; i++)
            if (pictures[i].Width == size.Width && pictures[i].Height == size.Height) return true;
        return false;
    }
}
