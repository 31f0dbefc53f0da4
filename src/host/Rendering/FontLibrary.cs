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

    // Room for every face at many sizes: a growing pop-up loads a few more mid-race without the table growing.
    private readonly Dictionary<(FontStyle, int), Font> _fonts = new(64);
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

    /// <summary>How many faces were loaded at a size so far and the real time the frame thread spent on it, for the load benchmarks.</summary>
    public (int Count, TimeSpan Time) Loads => (_fonts.Count, _loadTime);

    /// <summary>Goes up each time a face made in the background replaces its stand-in: layouts measured with a stand-in are stale.</summary>
    public int Version { get; private set; }

    private TimeSpan _loadTime;
    private readonly Dictionary<(FontStyle, int), Task<FontAtlasData>> _making = new();
    // Of those, the ones made ahead of need, which nothing waits for until a text first asks for them.
    private readonly HashSet<(FontStyle, int)> _ahead = new();
    // And those a rehearsal's frame started: the first text that asks for one waits for it rather than draw a stand-in.
    private readonly HashSet<(FontStyle, int)> _handedOn = new();
    private readonly Dictionary<FontStyle, byte[]?> _fileBytes = new();
    // The sizes of each face that are real atlases (not the built-in fallback), which may stand in for a neighbour.
    private readonly Dictionary<FontStyle, List<int>> _loadedSizes = new();

    /// <summary>
    /// The face at the bucket of <paramref name="pixelSize"/>. A size seen for the first time while a loaded
    /// size of the same face lies within a factor of two is made on a worker, and the nearest loaded size is
    /// drawn scaled meanwhile (a frame or two): rasterising a large atlas took up to 16 ms, and a growing pop-up
    /// asks for a new one every few frames. Without such a neighbour the face is made at once.
    /// </summary>
    public Font Get(FontStyle style, float pixelSize)
    {
        int size = Bucket(pixelSize);
        return _fonts.TryGetValue((style, size), out var font) ? font : GetNew(style, size);
    }

    private Font GetNew(FontStyle style, int size)
    {
        var key = (style, size);
        var standIn = StandIn(style, size);
        if (_making.TryGetValue(key, out var job))
        {
            if (!job.IsCompleted && standIn is { } waiting && !_handedOn.Contains(key)) return waiting;
            _making.Remove(key);
            _ahead.Remove(key);
            _handedOn.Remove(key);
            return Keep(key, Finished(job), fromBackground: true);
        }
        if (standIn is { } near && StartMaking(style, size)) return near;
        return Keep(key, null, fromBackground: false);
    }

    /// <summary>
    /// Starts making in the background every size of <paramref name="style"/> whose bucket lies from
    /// <paramref name="fromPixels"/> to <paramref name="toPixels"/> and that is neither loaded nor being made: a
    /// text that will grow (a pop-up) so finds each face it grows through ready, and the frame that first draws it
    /// only uploads the atlas instead of making garbage and a hitch. Returns how many were started.
    /// </summary>
    public int MakeAhead(FontStyle style, float fromPixels, float toPixels)
    {
        int started = 0;
        int last = Bucket(toPixels);
        for (int size = Bucket(fromPixels); size <= last; size = NextBucket(size))
        {
            if (!_fonts.ContainsKey((style, size)) && !_making.ContainsKey((style, size)) && StartMaking(style, size))
            {
                _ahead.Add((style, size));
                started++;
            }
            if (size == LargeSizes[^1]) break;
        }
        return started;
    }

    private static int NextBucket(int size)
    {
        for (int s = size + 1; s <= LargeSizes[^1]; s++)
            if (Bucket(s) > size) return Bucket(s);
        return LargeSizes[^1];
    }

    /// <summary>Whether the face at exactly this bucket is being made in the background; for tests and tools.</summary>
    public bool IsBeingMade(FontStyle style, int size) => _making.ContainsKey((style, size));

    // The lambda captures the face's bytes and size: its closure is made here, once a size, never on a lookup.
    private bool StartMaking(FontStyle style, int size)
    {
        if (FileBytesOf(style) is not { } data) return false;
        var codepoints = _codepoints;
        _making[(style, size)] = Task.Run(() => FontAtlasData.Make(data, size, codepoints));
        return true;
    }

    /// <summary>
    /// After a rehearsal's frame: uploads the faces made in the background that are ready, and lets the others
    /// finish while the real first scene comes in. A rehearsal's frame starts some that it never draws again;
    /// the first text that asks for one of these waits for it instead of drawing a stand-in, so the real first
    /// frame shows every face as if it had been waited for here, while the wait (if any is left by then) is
    /// shorter. Faces made ahead of need are uploaded if ready and otherwise left to finish as before.
    /// </summary>
    public void HandOnPending()
    {
        if (_making.Count == 0) return;
        foreach (var (key, job) in _making.ToArray())
        {
            if (!job.IsCompleted)
            {
                if (!_ahead.Contains(key)) _handedOn.Add(key);
                continue;
            }
            _making.Remove(key);
            _ahead.Remove(key);
            _handedOn.Remove(key);
            Keep(key, Finished(job), fromBackground: true);
        }
    }

    private FontAtlasData? Finished(Task<FontAtlasData> job)
    {
        try
        {
            return job.Result;
        }
        catch (AggregateException e)
        {
            _log.Error($"a font could not be made in the background ({e.InnerException?.Message}); it is made again now");
            return null;
        }
    }

    // The face made in the background is uploaded, or (none given, or its making failed) made here and now.
    private Font Keep((FontStyle Style, int Size) key, FontAtlasData? made, bool fromBackground)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var font = made == null ? Load(key.Style, key.Size) : Upload(key.Style, made);
        _loadTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
        _fonts[key] = font;
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            if (!_loadedSizes.TryGetValue(key.Style, out var sizes)) _loadedSizes[key.Style] = sizes = new List<int>(SizesPerFace);
            sizes.Add(key.Size);
        }
        if (fromBackground) Version++;
        return font;
    }

    // Every bucket a face can be loaded at (6-23, 24-48 in fours, five large ones), so the list never grows.
    private const int SizesPerFace = 18 + 7 + 5;

    /// <summary>Whether the face at this size is still being made, so that measuring it measures a stand-in.</summary>
    public bool IsStandIn(FontStyle style, float size) => !_fonts.ContainsKey((style, Bucket(size)));

    private Font? StandIn(FontStyle style, int size) =>
        _loadedSizes.TryGetValue(style, out var sizes) && NearestLoaded(sizes, size) is > 0 and var near ? _fonts[(style, near)] : null;

    /// <summary>
    /// The loaded size nearest to <paramref name="size"/> in proportion, within a factor of two, a larger one
    /// when two are as near (drawn smaller, it stays sharp); 0 when none is near enough to stand in.
    /// </summary>
    public static int NearestLoaded(IReadOnlyList<int> loaded, int size)
    {
        int best = 0;
        double bestDistance = double.MaxValue;
        for (int i = 0; i < loaded.Count; i++)
        {
            int s = loaded[i];
            if (s > size * 2 || s * 2 < size) continue;
            double distance = Math.Abs(Math.Log((double)s / size));
            if (distance < bestDistance - 1e-9 || (Math.Abs(distance - bestDistance) <= 1e-9 && s > best))
            {
                best = s;
                bestDistance = distance;
            }
        }
        return best;
    }

    private Font Load(FontStyle style, int size)
    {
        var data = FileBytesOf(style);
        return data == null ? Raylib.GetFontDefault() : Upload(style, FontAtlasData.Make(data, size, _codepoints));
    }

    private Font Upload(FontStyle style, FontAtlasData made)
    {
        var font = made.Upload();
        if (font.Texture.Id != 0 && font.GlyphCount > 0)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
        _log.Error($"font \"{FileOf(style)}\" could not be loaded; text uses the built-in font");
        _files[style] = null;
        _fileBytes[style] = null;
        return Raylib.GetFontDefault();
    }

    private byte[]? FileBytesOf(FontStyle style)
    {
        if (_fileBytes.TryGetValue(style, out var known)) return known;
        byte[]? bytes = null;
        if (FileOf(style) is { } file)
        {
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"font \"{file}\" could not be read ({e.Message}); text uses the built-in font");
            }
        }
        _fileBytes[style] = bytes;
        return bytes;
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
        foreach (var job in _making.Values)
        {
            // A face still being made is let finish and freed: its memory belongs to the window library.
            Finished(job)?.Dispose();
        }
        _making.Clear();
        _ahead.Clear();
        _handedOn.Clear();
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != fallback) Raylib.UnloadFont(f);
        _fonts.Clear();
        // The sizes stood in for went with the fonts: a later look-up loads again instead of finding a font gone.
        _loadedSizes.Clear();
        _fileBytes.Clear();
    }
}
