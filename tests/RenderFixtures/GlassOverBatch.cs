using System.Globalization;
using System.Numerics;
using Host;

/// <summary>
/// A see-through red pane 6 m in front of the camera, drawn on its own, and behind it two green blocks that
/// share a mesh and a material (so they go out as one batch): one straight behind the pane, one off to the
/// left in the open. Saves the frame as FILE. The block behind the pane must show through it.
/// </summary>
internal static class GlassOverBatch
{
    public static int Draw(string file)
    {
        var host = new GameHost();
        Graphics.Of(host).FogDensity = 0f;
        var cam = host.CreateObject("Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new Rgba(0f, 0f, 0f);

        var pane = new MeshBuilder();
        pane.AddBox(Vector3.Zero, new Vector3(3f, 3f, 0.1f), Rgba.White);
        var glass = host.CreateObject("Glass");
        glass.Position = new Vector3(0f, 0f, -6f);
        var g = glass.AddComponent<MeshRenderer>();
        g.Material = new Host.Material("glass", Shaders.Unlit) { Color = new Rgba(1f, 0f, 0f, 0.5f) };
        g.Mesh = pane.ToMesh("glass");

        var block = new MeshBuilder();
        block.AddBox(Vector3.Zero, new Vector3(2f, 2f, 2f), Rgba.White);
        var blockMesh = block.ToMesh("block");
        var green = new Host.Material("block", Shaders.Lit) { Color = new Rgba(0f, 1f, 0f) };
        green.SetColor(Host.Material.EmissionColorProperty, new Rgba(0f, 0.8f, 0f));
        green.EnableKeyword(Host.Material.EmissionKeyword);
        foreach (var at in new[] { new Vector3(0f, 0f, -12f), new Vector3(-6f, 0f, -12f) })
        {
            var o = host.CreateObject("Block");
            o.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Material = green;
            r.Mesh = blockMesh;
        }

        using var renderer = new RaylibRenderer(host);
        host.Renderer = renderer;
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
        var p = cam.WorldToScreenPoint(new Vector3(-6f, 0f, -11f), Graphics.Of(host));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"open {(int)p.X} {(int)p.Y}"));
        if (!renderer.SaveScreenshot(host, file)) return 4;
        host.Renderer = null;
        return 0;
    }
}
