using System.Buffers.Binary;
using System.IO.Compression;

namespace Host.Tests.Rendering;

/// <summary>Picture resources load without a window; broken or missing ones are logged and give null.</summary>
public sealed class TextureTests
{
    // A 2x2 RGBA PNG: row 0 red, blue (filter 1, "sub"), row 1 green, transparent (filter 2, "up").
    private static byte[] TinyPng()
    {
        // Each row starts with its filter; the stored bytes are differences the decoder must add back.
        byte[] raw =
        [
            1, 255, 0, 0, 255, /* (0,0,255,255) - (255,0,0,255): */ 1, 0, 255, 0,
            2, /* (0,255,0,255) - red above: */ 1, 255, 0, 0, /* (0,0,0,0) - blue above: */ 0, 0, 1, 1,
        ];
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 2);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 2);
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var z = new MemoryStream())
        {
            using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(raw);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the decoder does not check the CRC
    }

    [Fact]
    public void APngDecodesWithItsRowFiltersUndone()
    {
        var image = ImageDecoder.Decode(TinyPng());
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 0, 255, 0, 255, 0, 0, 0, 0 }, image.Rgba);
    }

    [Fact]
    public void AReadableTextureSamplesAlphaWithRowsCountedFromTheBottom()
    {
        var image = ImageDecoder.Decode(TinyPng());
        var texture = Texture.FromPixels("t", 2, 2, image.Rgba, readable: true);
        Assert.Equal(1f, texture.SampleBilinear(0.25f, 0.75f).A);  // top-left: red, opaque
        Assert.Equal(0f, texture.SampleBilinear(0.75f, 0.25f).A);  // bottom-right: transparent
        Assert.Equal(0.5f, texture.SampleBilinear(0.75f, 0.5f).A, 3); // halfway between blue and clear
        Assert.Equal(Rgba.Red, texture.GetPixels()[2]); // pixel (0, 1) counted from the bottom
    }

    [Fact]
    public void AnUnreadableTextureRefusesToGiveItsPixels()
    {
        var texture = Texture.FromPixels("skin", 1, 1, [0, 0, 0, 0]);
        var e = Assert.Throws<InvalidOperationException>(() => texture.GetPixels());
        Assert.Contains("'skin' is not readable", e.Message);
    }

    [Theory]
    [InlineData("missing", null, "not found")]
    [InlineData("broken", new byte[] { 1, 2, 3 }, "not a picture file")]
    [InlineData("cut", new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82 }, "not a picture file")]
    [InlineData("short-header", new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 2, 73, 72, 68, 82, 0, 1, 0, 0, 0, 0 }, "not a picture file")]
    [InlineData("huge-chunk", new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0x7F, 0xFF, 0xFF, 0xF8, 73, 68, 65, 84, 0, 0, 0, 0 }, "not a picture file")]
    [InlineData("cut-pixels", null, "picture data is damaged", 56)]
    [InlineData("giant", null, "size 100000x2 is not usable", 0, 100000)]
    public void AMissingOrBrokenTextureIsLoggedAndGivesNull(string name, byte[]? content, string reason, int keepBytes = 0, int width = 0)
    {
        var dir = Directory.CreateTempSubdirectory("textures-");
        try
        {
            // Damage made from a good file: cut off after a number of bytes, or a header claiming another width.
            if (keepBytes > 0) content = TinyPng()[..keepBytes];
            if (width > 0)
            {
                content = TinyPng();
                BinaryPrimitives.WriteInt32BigEndian(content.AsSpan(16), width);
            }
            if (content != null || name != "missing") File.WriteAllBytes(Path.Combine(dir.FullName, name + ".png"), content!);
            var log = new MemoryLogSink();
            var services = HostServices.InMemory(log) with { Resources = new Resources(dir.FullName, new Log(log)) };
            var host = new GameHost(services);
            Assert.Null(Texture.Load(host, name));
            var error = Assert.Single(log.Errors);
            Assert.Contains($"\"{name}\"", error);
            Assert.Contains(reason, error);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
