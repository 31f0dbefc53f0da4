using System.Numerics;
using Raylib_cs;

namespace Host;

/// <summary>
/// Lens flares: glows drawn over the finished picture, each hidden while scene geometry stands between the
/// camera and its source. Once the frame is drawn, the depth the interface camera left at each source's pixel
/// is read back; the flare is drawn or not by that in the next frame. Reading at the end costs no wait of its
/// own (the frame is finished then anyway), and a frame's delay cannot be seen.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private readonly List<(LensFlare Flare, Vector3 Position)> _flares = new(FlaresExpected);
    private GlEntryPoints? _gl;
    private bool _depthReported;

    // The interface camera's view this frame, for the test at its end.
    private bool _flareViewSet;
    private Matrix4x4 _flareViewProj;
    private Vector3 _flareEye;
    private PixelRect _flarePixels;
    private RenderTarget? _flareTarget;

    // The point tested for a flare is pulled towards the eye, out of the lamp or light bar that carries it:
    // 30 cm, plus a little per metre since the depth buffer's steps grow with the distance.
    private const float FlarePull = 0.3f, FlarePullPerMetre = 0.002f;

    /// <summary>A camera's pixels in what it draws into, counted from the bottom left as the driver counts them.</summary>
    private readonly record struct PixelRect(int X, int Y, int Width, int Height);

    private GlEntryPoints Gl => _gl ??= new GlEntryPoints();

    private void ClearFlares()
    {
        _flares.Clear();
        _flareViewSet = false;
    }

    private void AddFlare(LensFlare flare, Vector3 position) => _flares.Add((flare, position));

    /// <summary>Keeps the view and the pixels the interface camera drew, whose depth the flares are tested against.</summary>
    private void KeepFlareView(Camera cam, in Matrix4x4 viewProj, PixelRect pixels)
    {
        _flareViewSet = true;
        _flareViewProj = viewProj;
        _flareEye = cam.Owner.Position;
        _flarePixels = pixels;
        _flareTarget = cam.TargetTexture;
    }

    /// <summary>Marks each flare whose source has something nearer in front of it in the kept camera's depth.</summary>
    private void TestFlares()
    {
        if (PrepareFlareTest()) ReadFlareDepths();
    }

    /// <summary>
    /// Works out each flare's test pixel (a flare out of view is marked shown at once); true when there is a
    /// depth to read for them. Needs nothing of the driver: the frame's flares may be gathered anew before the read.
    /// </summary>
    private bool PrepareFlareTest()
    {
        if (_flares.Count == 0 || !_flareViewSet) return false;
        if (!Gl.CanReadDepth)
        {
            if (!_depthReported) _host.Log.Info("lens flares show through walls: the graphics driver offers no depth read-back");
            _depthReported = true;
            return false;
        }
        return ProjectFlares(out _flareBox);
    }

    /// <summary>Reads the depth round the prepared test pixels and marks the flares with something nearer in front.</summary>
    private void ReadFlareDepths()
    {
        var box = _flareBox;
        // What the window library still holds back must be in the depth buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        bool target = _flareTarget != null;
        if (target) Rlgl.EnableFramebuffer(_textures.Target(_flareTarget!).Id);
        long area = (long)box.Width * box.Height;
        if (area <= MaxFlareReadArea)
        {
            Gl.ReadDepth(box.X, box.Y, box.Width, box.Height, _depthRows);
        }
        for (int i = 0; i < _flareProbes.Count; i++)
        {
            var probe = _flareProbes[i];
            if (probe.X < 0) continue;
            float scene = area <= MaxFlareReadArea ? _depthRows[(probe.Y - box.Y) * box.Width + probe.X - box.X] : Gl.ReadDepth(probe.X, probe.Y);
            probe.Flare.HiddenBehindScene = scene < probe.Depth;
        }
        if (target) Rlgl.DisableFramebuffer();
    }

    // The box round the prepared test pixels.
    private PixelRect _flareBox;

    // Flares far apart on the screen are read one by one rather than through a huge rectangle.
    private const long MaxFlareReadArea = 256 * 1024;
    // Made with the renderer at the largest size read: the first flare a level shows then allocates nothing (1 MB).
    private readonly float[] _depthRows = new float[MaxFlareReadArea];
    // Room for the flares of the busiest level (street lights, police lights, the sun).
    private const int FlaresExpected = 64;
    private readonly List<(LensFlare Flare, int X, int Y, float Depth)> _flareProbes = new(FlaresExpected);

    /// <summary>Each flare's test pixel and depth (X = -1 and shown when outside the view), and the box round the testable ones.</summary>
    private bool ProjectFlares(out PixelRect box)
    {
        _flareProbes.Clear();
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int i = 0; i < _flares.Count; i++)
        {
            var (flare, position) = _flares[i];
            if (!PixelOf(FlareTestPoint(position, _flareEye), _flareViewProj, _flarePixels, out int x, out int y, out float depth))
            {
                flare.HiddenBehindScene = false;
                _flareProbes.Add((flare, -1, -1, 0f));
                continue;
            }
            _flareProbes.Add((flare, x, y, depth));
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }
        box = x0 <= x1 ? new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1) : default;
        return x0 <= x1;
    }

    /// <summary>The flare's position moved towards the eye by the pull, never past half way.</summary>
    internal static Vector3 FlareTestPoint(Vector3 flare, Vector3 eye)
    {
        var toEye = eye - flare;
        float d = toEye.Length();
        if (d < 1e-4f) return flare;
        return flare + toEye / d * MathF.Min(d / 2f, FlarePull + FlarePullPerMetre * d);
    }

    // False when the point lies outside the view: what cannot be tested stays shown, as it always was.
    private static bool PixelOf(Vector3 point, in Matrix4x4 viewProj, PixelRect pixels, out int x, out int y, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProj);
        x = y = 0;
        depth = 1f;
        if (!(clip.W > 1e-6f)) return false;
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        if (!(MathF.Abs(ndc.X) <= 1f && MathF.Abs(ndc.Y) <= 1f && MathF.Abs(ndc.Z) <= 1f)) return false;
        x = pixels.X + Math.Min(pixels.Width - 1, (int)((ndc.X * 0.5f + 0.5f) * pixels.Width));
        y = pixels.Y + Math.Min(pixels.Height - 1, (int)((ndc.Y * 0.5f + 0.5f) * pixels.Height));
        depth = ndc.Z * 0.5f + 0.5f;
        return true;
    }

    private void DrawFlares(Camera cam, Graphics g)
    {
        if (_flares.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < _flares.Count; i++)
        {
            var (flare, pos) = _flares[i];
            if (flare.HiddenBehindScene) continue;
            var screen = cam.WorldToScreenPoint(pos, g);
            if (screen.Z <= 0) continue;
            float b = Math.Clamp(flare.Brightness, 0f, 4f);
            float radius = flare.Size * g.ScreenHeight / 720f * MathF.Sqrt(b);
            var inner = ToColor(flare.Color with { A = Math.Clamp(b, 0f, 1f) });
            Raylib.DrawCircleGradient((int)screen.X, (int)screen.Y, radius, inner, new Color(0, 0, 0, 0));
        }
        Raylib.EndBlendMode();
    }
}
