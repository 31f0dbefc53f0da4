using Raylib_cs;

namespace Host;

/// <summary>
/// A face rasterised at one pixel size, still in main memory: its glyphs, their places in the atlas and the
/// atlas picture. Making it touches no graphics state, so it can run on a worker; only <see cref="Upload"/>
/// needs the window's thread. The memory is the window library's, handed on to the font it uploads; one dropped
/// before it was uploaded (a failed load, a window closed mid-load) frees it when disposed or collected.
/// </summary>
public sealed unsafe class FontAtlasData : IDisposable
{
    // The padding the window library gives glyphs of the faces it loads itself, so text looks the same.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count, _size;

    private FontAtlasData(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
        _size = size;
    }

    // Only main memory is held until the upload, which any thread may free.
    ~FontAtlasData() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    public int Size => _size;
    public int GlyphCount => _glyphs == null ? 0 : _count;
    public bool HasGlyphs => _glyphs != null;
    public int AtlasWidth => _atlas.Width;
    public int AtlasHeight => _atlas.Height;

    /// <summary>
    /// Rasterises the face in <paramref name="fileData"/> (a TrueType or OpenType file) at <paramref name="size"/>
    /// pixels for the given characters; bytes that are no such file give no glyphs.
    /// </summary>
    public static FontAtlasData Make(byte[] fileData, int size, int[] codepoints)
    {
        if (!LooksLikeFace(fileData)) return new FontAtlasData(null, null, default, 0, size);
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return new FontAtlasData(null, null, default, 0, size);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As the library does for its own loads: each glyph keeps its piece of the atlas for drawing into pictures.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new FontAtlasData(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>
    /// Whether the bytes start as a font file and every table they list lies inside them: the rasteriser
    /// trusts the table directory and would read past the end of a truncated or foreign file.
    /// </summary>
    public static bool LooksLikeFace(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */ or 0x74797031u /* typ1 */)) return false;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            ulong offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            ulong length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > (ulong)data.Length) return false;
        }
        return true;
    }

    /// <summary>Uploads the atlas and hands the glyphs to the font; a face that could not be read gives a font without texture.</summary>
    public Font Upload()
    {
        if (_glyphs == null) return default;
        var texture = Raylib.LoadTextureFromImage(_atlas);
        if (texture.Id == 0)
        {
            Free();
            return default;
        }
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = texture,
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        GC.SuppressFinalize(this);
        return font;
    }

    /// <summary>Frees what was made but never uploaded.</summary>
    public void Free()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
