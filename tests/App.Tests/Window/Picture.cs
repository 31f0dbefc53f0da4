using Host;

namespace App.Tests.Window;

/// <summary>A decoded screenshot with the measurements the window tests make on it.</summary>
public sealed class Picture
{
    private readonly ImageDecoder.Image _image;

    public Picture(string file) => _image = ImageDecoder.Decode(File.ReadAllBytes(file));

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_image.Rgba[i], _image.Rgba[i + 1], _image.Rgba[i + 2]);
    }

    /// <summary>Distinct colours, counted on a 4-pixel grid with channels cut to 5 bits.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var (r, g, b) = At(x, y);
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return seen.Count;
    }

    /// <summary>Pixels in the box whose every channel is at least <paramref name="threshold"/> (white glyph strokes).</summary>
    public int WhitePixels(int x0, int y0, int x1, int y1, byte threshold = 235)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                if (r >= threshold && g >= threshold && b >= threshold) count++;
            }
        return count;
    }

    /// <summary>Pixels in the box that pass <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(At(x, y))) count++;
        return count;
    }

    /// <summary>Mean brightness 0..255 of the box.</summary>
    public double MeanBrightness(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                sum += (r + g + b) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
