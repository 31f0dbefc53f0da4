using System.Globalization;
using System.Numerics;
using Host;
using Raylib_cs;

// Draws a grey wall in front of the camera on black, with three lens flares: one behind the wall, one in
// the open beside it and one in front of it. Saves the frame as FILE and prints each flare's pixel as
// "flare NAME X Y". With --through-target the camera draws into a half-size target that is then copied
// to the screen, as the speed blur does. With --shown-late each frame is shown as the next one starts
// drawing, as in a window without a frame-rate cap. With --other-hosts, see OtherHosts; with --glass, GlassOverBatch;
// with --cleared, ClearedEachFrame; with --effects-mid-run, EffectsMidRun (FILE unused).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RenderFixtures FILE [--through-target]");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "render fixture");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window");
    return 3;
}
try
{
    if (args.Contains("--other-hosts")) return OtherHosts.Draw(args[0]);
    if (args.Contains("--glass")) return GlassOverBatch.Draw(args[0]);
    if (args.Contains("--cleared")) return ClearedEachFrame.Draw(args[0], args.Contains("--through-target"));
    if (args.Contains("--effects-mid-run")) return EffectsMidRun.Draw();
    var (host, g, camObj, cam) = FixtureScene.WithCamera(new Rgba(0f, 0f, 0f));
    if (args.Contains("--through-target")) camObj.AddComponent<HalfSizeCopy>();

    FixtureScene.Wall(host, "Wall", new Vector3(0f, 0f, -10f), new Vector3(6f, 6f, 0.5f), new Rgba(0.3f, 0.3f, 0.3f));

    var flares = new (string Name, Vector3 At)[] { ("behind", new(0f, 0f, -15f)), ("open", new(-8f, 0f, -15f)), ("front", new(1.5f, 0f, -8f)) };
    foreach (var (name, at) in flares)
    {
        var lamp = host.CreateObject(name);
        lamp.Position = at;
        var flare = lamp.AddComponent<LensFlare>();
        flare.Brightness = 1f;
        flare.Size = 40f;
    }
    using var renderer = new RaylibRenderer(host) { ShowsFramesLate = args.Contains("--shown-late") };
    host.Renderer = renderer;
    for (int i = 0; i < 3; i++) host.Step(1f / 60f);
    foreach (var (name, at) in flares)
    {
        var p = cam.WorldToScreenPoint(at, g);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flare {name} {(int)p.X} {(int)p.Y}"));
    }
    if (!renderer.SaveScreenshot(host, args[0])) return 4;
    host.Renderer = null;
    return 0;
}
finally
{
    Raylib.CloseWindow();
}

/// <summary>Sends the camera into a half-size target before it draws and copies that to the screen after.</summary>
internal sealed class HalfSizeCopy : Component
{
    private RenderTarget? _target;

    protected override void OnBeforeRender()
    {
        var g = Graphics.Of(Host);
        _target = g.GetTemporary(g.ScreenWidth / 2, g.ScreenHeight / 2, 32);
        GetComponent<Camera>()!.TargetTexture = _target;
    }

    protected override void OnAfterRender()
    {
        var g = Graphics.Of(Host);
        GetComponent<Camera>()!.TargetTexture = null;
        if (_target != null) g.Blit(_target);
        g.ReleaseTemporary(_target);
        _target = null;
    }
}
