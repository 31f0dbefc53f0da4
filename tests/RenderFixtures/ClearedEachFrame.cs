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
        var host = new GameHost();
        var g = Graphics.Of(host);
        g.FogDensity = 0f;
        var camObj = host.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new Rgba(0f, 0f, 1f);
        if (throughTarget) camObj.AddComponent<HalfSizeCopy>();

        var near = Wall(host, "Near", new Vector3(0f, 0f, -5f), 6f, new Rgba(1f, 0f, 0f));
        Wall(host, "Far", new Vector3(0f, 0f, -20f), 4f, new Rgba(0f, 1f, 0f));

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

    private static SceneObject Wall(GameHost host, string name, Vector3 at, float size, Rgba colour)
    {
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, new Vector3(size, size, 0.2f), Rgba.White);
        var wall = host.CreateObject(name);
        wall.Position = at;
        var r = wall.AddComponent<MeshRenderer>();
        r.Material = new Host.Material(name, Shaders.Unlit) { Color = colour };
        r.Mesh = box.ToMesh(name);
        return wall;
    }

    private static void Print(Camera cam, Graphics g, string name, Vector3 at)
    {
        var p = cam.WorldToScreenPoint(at, g);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {(int)p.X} {(int)p.Y}"));
    }
}
