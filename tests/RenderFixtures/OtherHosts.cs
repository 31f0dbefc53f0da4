using System.Numerics;
using Host;

/// <summary>
/// The window's renderer drawing hosts other than its own, as it does for a start-up rehearsal. Saves as FILE
/// a frame of a host whose heavy red fog hides a lit wall (the window's own host has no fog), then rehearses a
/// host with a renderer that cannot be drawn, draws the window's host with the same fault, and prints every
/// error line of the window's host's log as "error TEXT". Last it rehearses a host with a car and a road, draws
/// its own host with the same car for a sweep's worth of frames, then the road once more, and prints the meshes
/// uploaded after the rehearsal as "uploads N" (the road again when the sweep freed it). Then it rehearses a host
/// that keeps a render target in its pool, gives its own host a target of that size and prints the targets made
/// for it as "targets for the rehearsed size N", and the same for a size no rehearsal had; last the targets its
/// second frame makes for a host that pooled one while its first frame was drawn, "targets for the second frame N".
/// Then it rehearses a host with texts at two sizes of one face, draws its own host with the same texts and prints
/// how many of those sizes are still stood in for by another after that first real frame, "stand-ins in the first real frame N".
/// </summary>
internal static class OtherHosts
{
    public static int Draw(string file)
    {
        var sink = new MemoryLogSink();
        var own = new GameHost(HostServices.InMemory(sink));
        Graphics.Of(own).FogDensity = 0f;
        AddCamera(own);
        using var renderer = new RaylibRenderer(own);
        own.Renderer = renderer;

        var fogged = new GameHost();
        var g = Graphics.Of(fogged);
        g.FogDensity = 0.3f;
        g.FogColor = new Rgba(1f, 0f, 0f);
        AddCamera(fogged);
        AddWall(fogged);
        if (!renderer.SaveScreenshot(fogged, file)) return 4;

        var scratch = new GameHost();
        AddCamera(scratch);
        AddBroken(scratch);
        renderer.Rehearse(scratch);
        var broken = AddBroken(own);
        renderer.Render(own);
        foreach (var line in sink.Errors) Console.WriteLine("error " + line.ReplaceLineEndings(" "));
        broken.SetActive(false);

        var car = Box("car", new Vector3(0f, 0f, -6f));
        var road = Box("road", new Vector3(2f, 0f, -6f));
        var level = new GameHost();
        AddCamera(level);
        Show(level, car);
        Show(level, road);
        renderer.Rehearse(level);
        int before = renderer.Uploads.Meshes;
        Show(own, car);
        for (int i = 0; i < 300; i++) renderer.Render(own);
        Show(own, road);
        renderer.Render(own);
        Console.WriteLine($"uploads {renderer.Uploads.Meshes - before}");

        var pooling = new GameHost();
        AddCamera(pooling);
        Pool(pooling, 96, 54);
        renderer.Rehearse(pooling);
        int made = renderer.TargetsMade;
        Pool(own, 96, 54);
        renderer.Render(own);
        Console.WriteLine($"targets for the rehearsed size {renderer.TargetsMade - made}");
        made = renderer.TargetsMade;
        Pool(own, 80, 40);
        renderer.Render(own);
        Console.WriteLine($"targets for a new size {renderer.TargetsMade - made}");

        var drawing = new GameHost();
        AddCamera(drawing);
        Camera.AllInOrder(drawing)[0].Owner.AddComponent<PoolWhileDrawing>();
        renderer.Render(drawing);
        made = renderer.TargetsMade;
        renderer.Render(drawing);
        Console.WriteLine($"targets for the second frame {renderer.TargetsMade - made}");

        var texts = new GameHost();
        AddCamera(texts);
        AddTexts(texts);
        renderer.Rehearse(texts);
        AddTexts(own);
        renderer.Render(own);
        Console.WriteLine($"stand-ins in the first real frame {TextSizes.Count(px => renderer.Fonts.IsStandIn(FontStyle.Regular, px))}");
        own.Renderer = null;
        return 0;
    }

    // Two sizes of one face near enough for either to stand in for the other: the second a frame asks for is made
    // in the background while the first is drawn scaled.
    private static readonly float[] TextSizes = [40f, 44f];

    private static void AddTexts(GameHost host)
    {
        foreach (float px in TextSizes)
        {
            var text = host.CreateObject($"text {px}").AddComponent<UiText>();
            text.Text = "Lap 1/3";
            text.FontSize = px;
        }
    }

    // Pools a target while its camera draws the first frame, as the speed blur does once it has found its car.
    private sealed class PoolWhileDrawing : Component
    {
        private bool _pooled;

        protected override void OnBeforeRender()
        {
            if (_pooled) return;
            _pooled = true;
            Pool(Host, 72, 40);
        }
    }

    // A target of this size waiting free in the host's pool, as the speed blur keeps one for its first blur.
    private static void Pool(GameHost host, int width, int height)
    {
        var g = Graphics.Of(host);
        g.ReleaseTemporary(g.GetTemporary(width, height, 32));
    }

    private static void AddCamera(GameHost host)
    {
        var cam = host.CreateObject("Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new Rgba(0f, 0f, 1f);
    }

    private static void AddWall(GameHost host)
    {
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, new Vector3(6f, 6f, 0.5f), Rgba.White);
        var wall = host.CreateObject("Wall");
        wall.Position = new Vector3(0f, 0f, -10f);
        var r = wall.AddComponent<MeshRenderer>();
        r.Material = new Host.Material("wall", Shaders.Lit) { Color = new Rgba(0.5f, 0.5f, 0.5f) };
        r.Mesh = box.ToMesh("wall");
    }

    private static Mesh Box(string name, Vector3 at)
    {
        var box = new MeshBuilder();
        box.AddBox(at, Vector3.One, Rgba.White);
        return box.ToMesh(name);
    }

    private static void Show(GameHost host, Mesh mesh)
    {
        var r = host.CreateObject(mesh.Name).AddComponent<MeshRenderer>();
        r.Material = new Host.Material(mesh.Name, Shaders.Lit);
        r.Mesh = mesh;
    }

    // A renderer whose material has gone missing: drawing it fails the same way in every host.
    private static SceneObject AddBroken(GameHost host)
    {
        var box = new MeshBuilder();
        box.AddBox(Vector3.Zero, Vector3.One, Rgba.White);
        var broken = host.CreateObject("Broken");
        broken.Position = new Vector3(0f, 0f, -5f);
        var r = broken.AddComponent<MeshRenderer>();
        r.Mesh = box.ToMesh("broken");
        r.Materials.Add(null!);
        return broken;
    }
}
