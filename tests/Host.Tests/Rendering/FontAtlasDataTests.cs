/*
 * Rasterises a real TrueType face into glyph atlases with no window open, and feeds the same maker
 * bytes that are no whole face. ShippedFace finds the font file, and FontAtlasData.Make turns its
 * bytes, a pixel size and Codepoints into an atlas. Whoever makes an atlas must give it back with
 * Free or Dispose, and a repeated call must do no harm.
 */
using Host;

namespace Host.Tests.Rendering;

/// <summary>A face rasterised away from the window's thread: no window is needed until its upload.</summary>
public class FontAtlasDataTests
{
    /// <summary>
    /// The 95 printable ASCII characters from 32 to 126 plus the euro sign, so a full atlas holds
    /// 96 glyphs.
    /// </summary>
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0x20AC];

    private static string ShippedFace() =>
        Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf") is var p && File.Exists(p)
            ? p
            : Directory.GetFiles(FindRepoRoot(), "DejaVuSans.ttf", SearchOption.AllDirectories).First(f => !f.Contains("/bin/") && !f.Contains("/obj/"));

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Past the
    /// drive's root Parent is null, which ends the loop and throws.
    /// </summary>
    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root");
    }

    [Fact]
    public async Task AShippedFaceIsRasterisedOnAWorkerWithEveryGlyph()
    {
        var bytes = File.ReadAllBytes(ShippedFace());
        // Several sizes at once on the thread pool, as a pop-up growing through its sizes asks for them.
        var made = await Task.WhenAll(new[] { 24, 64, 96 }.Select(size => Task.Run(() => FontAtlasData.Make(bytes, size, Codepoints))));
        try
        {
            foreach (var atlas in made)
            {
                Assert.True(atlas.HasGlyphs);
                Assert.Equal(Codepoints.Length, atlas.GlyphCount);
                Assert.True(atlas.AtlasWidth >= atlas.Size && atlas.AtlasHeight >= atlas.Size, $"{atlas.AtlasWidth}x{atlas.AtlasHeight} atlas at {atlas.Size} px");
            }
            // WhenAll keeps the order of its tasks, so made[2] is the 96 px atlas and made[0] the
            // 24 px one, whichever finished first.
            Assert.True(made[2].AtlasWidth * made[2].AtlasHeight > made[0].AtlasWidth * made[0].AtlasHeight);
        }
        finally
        {
            foreach (var atlas in made) atlas.Free();
        }
    }

    [Fact]
    public void AFaceDroppedBeforeItsUploadIsFreedByItsDisposal()
    {
        var atlas = FontAtlasData.Make(File.ReadAllBytes(ShippedFace()), 24, Codepoints);
        Assert.True(atlas.HasGlyphs);
        atlas.Dispose();
        Assert.False(atlas.HasGlyphs);
        Assert.Equal(0, atlas.GlyphCount);
        atlas.Dispose(); // a second disposal finds nothing left to free
    }

    public static TheoryData<string, byte[]> NoFaces()
    {
        var face = File.ReadAllBytes(ShippedFace());
        var foreignTables = (byte[])face.Clone();
        // Byte 4 is the high byte of the big-endian table count, so the header now claims at least
        // 65,280 tables.
        foreignTables[4] = 0xFF; // a table count far beyond the directory the file holds
        return new()
        {
            { "empty", [] },
            { "text", "not a font, only words"u8.ToArray() },
            { "cut short", face[..2000] },
            { "table count too large", foreignTables },
        };
    }

    [Theory]
    [MemberData(nameof(NoFaces))]
    public void BytesThatAreNoWholeFaceGiveNoGlyphsAndFreeCleanly(string what, byte[] bytes)
    {
        // Make must return an atlas without glyphs here, not throw, so callers can test HasGlyphs.
        var atlas = FontAtlasData.Make(bytes, 32, Codepoints);
        Assert.False(FontAtlasData.LooksLikeFace(bytes), what);
        Assert.False(atlas.HasGlyphs);
        atlas.Free();
        atlas.Free();
    }
}
