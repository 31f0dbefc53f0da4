using Raylib_cs;

namespace Host;

/// <summary>
/// The shipped TrueType faces (regular, bold, oblique, bold oblique) loaded at the pixel sizes the interface
/// draws, so text stays crisp; sizes are bucketed so a pulsing widget does not load a font every frame.
/// A missing face is logged once and replaced by the library's built-in font.
/// </summary>
public sealed unsafe class FontLibrary : IFontMetrics, IDisposable
{
    public const string RegularPath = "Fonts/DejaVuSans";
    private static readonly Dictionary<FontStyle, string> Faces = new()
    {
        [FontStyle.Regular] = RegularPath,
        [FontStyle.Bold] = "Fonts/DejaVuSans-Bold",
        [FontStyle.Italic] = "Fonts/DejaVuSans-Oblique",
        [FontStyle.BoldItalic] = "Fonts/DejaVuSans-BoldOblique",
    };

    private readonly Dictionary<(FontStyle, int), Font> _fonts = new();
    private readonly Dictionary<FontStyle, string?> _files = new();
    private readonly Resources _resources;
    private readonly Log _log;
    private readonly int[] _codepoints;

    public FontLibrary(Resources resources, Log log)
    {
        _resources = resources;
        _log = log;
        // Latin-1 plus the punctuation and symbols the game's texts use.
        var points = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToList();
        points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        _codepoints = points.ToArray();
    }

    private static readonly int[] LargeSizes = [64, 96, 128, 192, 256];

    /// <summary>
    /// The pixel size a font is loaded at for a wanted size: exact for small text, in steps of 4 up to 48, and
    /// above that the next of a few large sizes, drawn scaled down. A growing pop-up so loads a handful of
    /// atlases once instead of one every few frames.
    /// </summary>
    public static int Bucket(float pixelSize)
    {
        int s = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (s < 24) return s;
        if (s <= 48) return (s + 2) / 4 * 4;
        foreach (int large in LargeSizes)
            if (s <= large) return large;
        return LargeSizes[^1];
    }

    /// <summary>How many faces were loaded at a size so far and the real time that took, for the load benchmarks.</summary>
    public (int Count, TimeSpan Time) Loads => (_fonts.Count, _loadTime);

    private TimeSpan _loadTime;

    public Font Get(FontStyle style, float pixelSize)
    {
        int size = Bucket(pixelSize);
        if (_fonts.TryGetValue((style, size), out var font)) return font;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        font = Load(style, size);
        _loadTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
        _fonts[(style, size)] = font;
        return font;
    }

    private Font Load(FontStyle style, int size)
    {
        var file = FileOf(style);
        if (file == null) return Raylib.GetFontDefault();
        fixed (int* cps = _codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (byte* path = bytes)
            {
                var font = Raylib.LoadFontEx((sbyte*)path, size, cps, _codepoints.Length);
                if (font.Texture.Id != 0 && font.GlyphCount > 0)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return font;
                }
            }
        }
        _log.Error($"font \"{file}\" could not be loaded; text uses the built-in font");
        _files[style] = null;
        return Raylib.GetFontDefault();
    }

    private string? FileOf(FontStyle style)
    {
        if (_files.TryGetValue(style, out var known)) return known;
        var file = _resources.Find(Faces[style], ".ttf");
        if (file == null) _log.Error($"font resource \"{Faces[style]}\" not found under {_resources.Root}; text uses the built-in font");
        _files[style] = file;
        return file;
    }

    public float Measure(string text, FontStyle style, float size) => Measure(text.AsSpan(), style, size);

    // The text is handed over as zero-terminated UTF-8 from a buffer kept for it, so measuring makes no garbage.
    private byte[] _measureBytes = new byte[128];

    public float Measure(ReadOnlySpan<char> text, FontStyle style, float size)
    {
        if (text.Length == 0) return 0f;
        int needed = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (needed > _measureBytes.Length) _measureBytes = new byte[Math.Max(needed, _measureBytes.Length * 2)];
        int written = System.Text.Encoding.UTF8.GetBytes(text, _measureBytes);
        _measureBytes[written] = 0;
        fixed (byte* utf8 = _measureBytes) return Raylib.MeasureTextEx(Get(style, size), (sbyte*)utf8, size, 0f).X;
    }

    public float LineHeight(float size) => size * 1.2f;

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != fallback) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
