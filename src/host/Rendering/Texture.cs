namespace Host;

/// <summary>
/// A picture the renderer can draw: made from pixels in code or loaded from a picture resource. Pixels stay
/// readable on the processor side only when <see cref="IsReadable"/> is set (hit tests that look at alpha need it).
/// </summary>
public class Texture
{
    private byte[]? _pixels;

    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsReadable { get; private set; }

    /// <summary>Bumped when the pixels change, so the renderer re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>Repeat (true) or clamp at the edges when sampled outside 0..1.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>
    /// Blended between neighbouring pixels (true) or each screen pixel taking the nearest one: a hard-edged
    /// pattern (window panes) then keeps its edges as sharp as geometry would at any size on the screen.
    /// </summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Pixels for upload: RGBA bytes, rows from the top. Null for render targets.</summary>
    internal byte[]? UploadPixels => _pixels;

    /// <summary>A texture from RGBA bytes, rows from the top; <paramref name="readable"/> keeps them readable.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba, bool readable = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}': {rgba.Length} bytes for {width}x{height} RGBA pixels");
        return new Texture(name, width, height) { _pixels = rgba, IsReadable = readable };
    }

    /// <summary>
    /// The picture resource at <paramref name="path"/> (".png" is added when missing), or null with a log line
    /// when it is missing or broken.
    /// </summary>
    public static Texture? Load(GameHost host, string path, bool readable = false)
    {
        var file = host.Resources.Find(path, ".png");
        if (file == null)
        {
            host.Log.Error($"texture resource \"{path}\" not found under {host.Resources.Root}");
            return null;
        }
        try
        {
            var png = ImageDecoder.Decode(File.ReadAllBytes(file));
            return FromPixels(path, png.Width, png.Height, png.Rgba, readable);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            host.Log.Error($"texture resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The pixel colours, rows from the bottom as texture coordinates run; throws when the texture is not readable.</summary>
    public Rgba[] GetPixels()
    {
        if (!IsReadable || _pixels == null)
            throw new InvalidOperationException($"Texture '{Name}' is not readable; its pixels live on the graphics card only.");
        var result = new Rgba[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            int row = (Height - 1 - y) * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                int i = row + x * 4;
                result[y * Width + x] = Rgba.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
            }
        }
        return result;
    }

    /// <summary>Bilinear sample at texture coordinates (u, v) in 0..1, v up; needs a readable texture.</summary>
    public Rgba SampleBilinear(float u, float v)
    {
        if (!IsReadable || _pixels == null)
            throw new InvalidOperationException($"Texture '{Name}' is not readable; its pixels live on the graphics card only.");
        float x = Math.Clamp(u, 0f, 1f) * Width - 0.5f;
        float y = Math.Clamp(v, 0f, 1f) * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var top = Rgba.Lerp(Pixel(x0, y0), Pixel(x0 + 1, y0), fx);
        var bottom = Rgba.Lerp(Pixel(x0, y0 + 1), Pixel(x0 + 1, y0 + 1), fx);
        return Rgba.Lerp(top, bottom, fy);
    }

    // (x, y) with y counted from the bottom, clamped to the edges.
    private Rgba Pixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        var p = _pixels!;
        return Rgba.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>
    /// True when every pixel is fully opaque, so drawing it needs no blending with what lies behind. Worked out
    /// once per change of the pixels; false for a render target or a texture without pixels.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (_pixels == null) return false;
            if (_opaqueVersion != Version)
            {
                _opaque = AllOpaque(_pixels);
                _opaqueVersion = Version;
            }
            return _opaque;
        }
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Replaces the pixels (same size); the renderer uploads them again.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"texture '{Name}': {rgba.Length} bytes for {Width}x{Height} RGBA pixels");
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
