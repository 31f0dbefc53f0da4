/*
 * Decode turns a whole PNG file held in memory into RGBA rows, top row first and four bytes to a
 * pixel. DecodeChecked walks the chunks, keeping the header fields, the palette and the joined
 * image data, and then runs three steps whose order matters. Inflate unpacks the rows, Unfilter
 * restores their real byte values in place, and ToRgba drops the filter bytes and widens each
 * pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Host;

/// <summary>
/// Reads 8-bit non-interlaced PNG files (grey, grey-alpha, RGB, RGBA, palette) into RGBA bytes without the
/// window library, so a headless host can load textures too. Anything else is refused with InvalidDataException.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public readonly record struct Image(int Width, int Height, byte[] Rgba);

    /// <summary>Decodes a PNG file; any damage to it is reported as <see cref="InvalidDataException"/>.</summary>
    public static Image Decode(byte[] file)
    {
        // Slices and indexes that miss their data throw these exception types, so they are turned
        // into the one type callers need to catch.
        try
        {
            return DecodeChecked(file);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException("PNG data is damaged", e);
        }
    }

    private static Image DecodeChecked(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the 12
        // added to length below. The checksum is stepped over, not compared.
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A length with its top bit set reads as negative. The sum is done in long so that a
            // huge length cannot wrap round and pass.
            if (length < 0 || (long)pos + 12 + length > file.Length) throw new InvalidDataException("PNG chunk runs past the end of the file");
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("PNG header chunk is too short");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException($"PNG bit depth {data[8]} is not supported (8 only)");
                    colorType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNG files are not supported");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // The image data is one zlib stream that may be cut across several chunks, so the
                // pieces are joined in file order before inflating.
                case "IDAT": idat.Write(data); break;
            }
            pos += 12 + length;
            if (type == "IEND") break;
        }
        // This also catches a file with no header chunk, whose sizes are still 0. The upper limit
        // keeps the buffer sizes below within int: 16384 x 16384 x 4 is 2^30.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException($"PNG size {width}x{height} is not usable");
        int channels = colorType switch
        {
            0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colorType} is not supported"),
        };
        if (colorType == 3 && palette == null) throw new InvalidDataException("PNG palette image without a palette");
        // Each row carries one filter byte before its pixels, so a 2x2 RGB image needs 2 * (1 + 6)
        // = 14 bytes.
        var raw = Inflate(idat.ToArray(), height * (1 + width * channels));
        Unfilter(raw, width, height, channels);
        return new Image(width, height, ToRgba(raw, width, height, channels, colorType, palette, paletteAlpha));
    }

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var raw = new byte[expected];
        int read = 0;
        // A single Read may return fewer bytes than asked for, so it repeats until the buffer is
        // full.
        while (read < expected)
        {
            int n = z.Read(raw, read, expected - read);
            if (n == 0) throw new InvalidDataException("PNG image data is shorter than its size says");
            read += n;
        }
        return raw;
    }

    private static void Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            // Both point just past a filter byte. With 3 RGB pixels to a row, stride is 9, and row
            // 1 has cur = 11 and prev = 1. On row 0 prev is negative, but the y > 0 tests below
            // keep it from being used.
            int cur = row + 1, prev = cur - stride - 1;
            for (int x = 0; x < stride; x++)
            {
                // The bytes to the left, above and above-left, taken as 0 outside the image.
                // Working in place from the top left means all three already hold their restored
                // values.
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is not valid"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                raw[cur + x] = (byte)(raw[cur + x] + add);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks whichever neighbour lies nearest to a + b - c, ties going to a, then b. For a =
        // 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int channels, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = y * (width * channels + 1) + 1;
            for (int x = 0; x < width; x++, src += channels)
            {
                int o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[src]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[src]; rgba[o + 3] = raw[src + 1]; break;
                    case 2: rgba[o] = raw[src]; rgba[o + 1] = raw[src + 1]; rgba[o + 2] = raw[src + 2]; rgba[o + 3] = 255; break;
                    case 6: Array.Copy(raw, src, rgba, o, 4); break;
                    case 3:
                        int i = raw[src];
                        if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette index {i} outside the palette");
                        rgba[o] = palette[i * 3]; rgba[o + 1] = palette[i * 3 + 1]; rgba[o + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
        }
        return rgba;
    }
}
