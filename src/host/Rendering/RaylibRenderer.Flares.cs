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
    private readonly List<(LensFlare Flare, Vector3 Position)> _flares = new();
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
        if (_flares.Count == 0 || !_flareViewSet) return;
        if (!Gl.CanReadDepth)
        {
            if (!_depthReported) _host.Log.Info("lens flares show through walls: the graphics driver offers no depth read-back");
            _depthReported = true;
            return;
        }
        // What the window library still holds back must be in the depth buffer before it is read.
        Rlgl.DrawRenderBatchActive();
        bool target = _flareTarget != null;
        if (target) Rlgl.EnableFramebuffer(_textures.Target(_flareTarget!).Id);
        for (int i = 0; i < _flares.Count; i++)
        {
            var (flare, position) = _flares[i];
            flare.HiddenBehindScene = PixelOf(FlareTestPoint(position, _flareEye), _flareViewProj, _flarePixels, out int x, out int y, out float depth)
                                      && Gl.ReadDepth(x, y) < depth;
        }
        if (target) Rlgl.DisableFramebuffer();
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
