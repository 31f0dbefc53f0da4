using System.Globalization;
using System.Numerics;
using Host;

/// <summary>
/// A red wall 5 m in front of the camera hides a smaller green one 20 m away for two frames; then the red wall
/// is switched off and a third frame is saved as FILE. Prints the centre's pixel as "behind X Y" and a pixel the
/// red wall covered but the green one never did as "open X Y". With --through-target the camera draws into a
/// half-size target copied to the screen. Each frame must start from a cleared picture and cleared depth: the
/// green wall shows where the red one stood, and the open pixel is the blue clear colour.
/// </summary>
internal static class ClearedEachFrame
{
    public static int Draw(string file, bool throughTarget)
    {
        var (host, g, camObj, cam) = FixtureScene.WithCamera(new Rgba(0f, 0f, 1f));
        if (throughTarget) camObj.AddComponent<HalfSizeCopy>();

        var near = FixtureScene.Wall(host, "Near", new Vector3(0f, 0f, -5f), new Vector3(6f, 6f, 0.2f), new Rgba(1f, 0f, 0f));
        FixtureScene.Wall(host, "Far", new Vector3(0f, 0f, -20f), new Vector3(4f, 4f, 0.2f), new Rgba(0f, 1f, 0f));

        using var renderer = new RaylibRenderer(host);
        host.Renderer = renderer;
        for (int i = 0; i < 2; i++) host.Step(1f / 60f);
        near.SetActive(false);
        host.Step(1f / 60f);
        Print(cam, g, "behind", new Vector3(0f, 0f, -20f));
        Print(cam, g, "open", new Vector3(2f, 2f, -5f));
        if (!renderer.SaveScreenshot(host, file)) return 4;
        host.Renderer = null;
        return 0;
    }

    private static void Print(Camera cam, Graphics g, string name, Vector3 at)
    {
        var p = cam.WorldToScreenPoint(at, g);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {(int)p.X} {(int)p.Y}"));
    }
}
