using System.Numerics;
using Host;

/// <summary>
/// A wall drawn straight for a while; then, as mid-race, a lens flare lights up in front of it and the camera
/// starts drawing through a half-size target (as the speed blur does) with the target made ahead, as a level
/// makes it. Prints "allocated N" with the bytes the frame thread allocated over the frames after that.
/// </summary>
internal static class EffectsMidRun
{
    private const int PlainFrames = 30, MeasuredFrames = 30;

    public static int Draw()
    {
        var (host, g, camObj, _) = FixtureScene.WithCamera(new Rgba(0f, 0f, 0f));
        var copy = camObj.AddComponent<HalfSizeCopy>();
        copy.Enabled = false;

        FixtureScene.Wall(host, "Wall", new Vector3(0f, 0f, -10f), new Vector3(6f, 6f, 0.5f), new Rgba(0.3f, 0.3f, 0.3f));
        var lamp = host.CreateObject("Lamp");
        lamp.Position = new Vector3(1.5f, 0f, -8f);
        var flare = lamp.AddComponent<LensFlare>();
        flare.Size = 40f;
        flare.Brightness = 0f;

        using var renderer = new RaylibRenderer(host);
        host.Renderer = renderer;
        g.ReleaseTemporary(g.GetTemporary(g.ScreenWidth / 2, g.ScreenHeight / 2, 32));
        for (int i = 0; i < PlainFrames; i++) host.Step(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        flare.Brightness = 1f;
        copy.Enabled = true;
        for (int i = 0; i < MeasuredFrames; i++) host.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"allocated {allocated}");
        Console.WriteLine($"copies {g.BlitCount}");
        host.Renderer = null;
        return 0;
    }
}
