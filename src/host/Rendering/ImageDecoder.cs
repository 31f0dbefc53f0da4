using StbImageSharp;

namespace Host;

/// <summary>
/// Decodes picture files (PNG, and the other common formats the image library reads) into RGBA bytes,
/// rows from the top, without the window library, so a headless host loads the same textures as a window.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Pictures larger than this on a side are refused before their pixels are allocated.</summary>
    public const int MaxSide = 16384;

    public readonly record struct Image(int Width, int Height, byte[] Rgba);

    /// <summary>Decodes a picture file; a damaged, unknown or oversized one is reported as <see cref="InvalidDataException"/>.</summary>
    public static Image Decode(byte[] file)
    {
        ImageInfo? info;
        try
        {
            using (var header = new MemoryStream(file, writable: false)) info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("picture header is damaged" + Reason(e), e);
        }
        if (info == null) throw new InvalidDataException("not a picture file the game can read");
        var (w, h) = (info.Value.Width, info.Value.Height);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) throw new InvalidDataException($"picture size {w}x{h} is not usable");
        try
        {
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            return new Image(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("picture data is damaged" + Reason(e), e);
        }
    }

    /// <summary>The library's own words, when it has any printable ones, for the log line.</summary>
    private static string Reason(Exception e)
    {
        var text = new string(e.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return text.Length == 0 ? "" : $" ({text})";
    }
}
