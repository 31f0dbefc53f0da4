using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Host;

/// <summary>
/// Draws the host's frame into the window: every enabled camera in depth order (before-render calls, the
/// scene's renderers on the layers it sees, after-render calls), then lens flares and the interface.
/// Window-library objects (meshes, textures, targets, fonts, shaders) are made on first use and freed on dispose.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable, IBlitter
{
    private readonly GameHost _host;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly ShadeTargets _shadeTargets;
    private readonly FontLibrary _fonts;
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private const string Textured = " textured";
    private readonly ShaderProgram? _instanced;
    private readonly ShaderProgram? _instancedTextured;
    private readonly ShaderProgram? _instancedWindows;
    private RlMaterial _rlMaterial;
    private RlMaterial _rlInstancedMaterial;
    private readonly List<DrawItem> _items = new();
    private readonly Dictionary<(Mesh, Material), BatchTransforms> _batches = new(256);
    private readonly List<(Mesh, Material)> _idleBatches = new();
    private long _scenePasses;

    /// <summary>One instanced draw's transforms, and the scene pass that last added one.</summary>
    private sealed class BatchTransforms() : List<Matrix4x4>(16) // room for a few cars' wheels before it has to grow
    {
        public long LastUsed;
    }

    // A batch out of view (a road strip behind the car) keeps its list for this many scene passes (cameras
    // drawn), so coming back into view makes no new one.
    private const long IdlePassesBeforeForget = 3600;
    private readonly List<(DrawItem Item, float Radius)> _enclosing = new(32);
    // The renderers of one pass drawn one by one (not batched), kept so the opaque batches can go before them.
    private readonly List<DrawItem> _singles = new(256);
    // Batches are made for everything in the scene, seen or not, when a scene comes in or the scene holds more
    // renderers than ever before: a mesh coming into view mid-race then finds its batch, sized for all its copies.
    private Scene? _batchesPreparedFor;
    private int _batchesPreparedItems;
    private readonly List<(InstancedRenderer Props, Matrix4x4 World)> _propSets = new();
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private Vector3 _lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private Rgba _lightColor = new(1f, 0.96f, 0.9f);
    private bool _inTarget;
    private bool _blending = true;
    private float _fogDensity;
    private readonly HashSet<string> _reported = new();
    private readonly List<LightSource> _lights = new();
    private readonly Dictionary<string, string> _texturedNames = new(StringComparer.Ordinal);
    private readonly List<ShaderProgram> _allPrograms = new();

    private readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, int Layer);

    public RaylibRenderer(GameHost host)
    {
        _host = host;
        _shadeTargets = new ShadeTargets(_textures.Release);
        _fonts = new FontLibrary(host.Resources, host.Log);
        // Untextured variants skip the texture read per pixel, which the software rasteriser feels.
        LoadProgram(Shaders.Lit + Textured, ShaderSources.Vertex(lit: true, textured: true), ShaderSources.Fragment(textured: true));
        LoadProgram(Shaders.Lit, ShaderSources.Vertex(lit: true, textured: false), ShaderSources.Fragment(textured: false));
        LoadProgram(Shaders.Unlit + Textured, ShaderSources.Vertex(lit: false, textured: true), ShaderSources.Fragment(textured: true));
        LoadProgram(Shaders.Unlit, ShaderSources.Vertex(lit: false, textured: false), ShaderSources.Fragment(textured: false));
        LoadProgram(Shaders.Blur, null, ShaderSources.BlurFragment);
        LoadProgram(Shaders.LitWindows, ShaderSources.WindowsVertex(instanced: false), ShaderSources.WindowsFragment);
        _instancedWindows = ShaderProgram.Load("lit windows instanced", ShaderSources.WindowsVertex(instanced: true),
            ShaderSources.WindowsFragment, host.Log, instanced: true);
        _instancedTextured = ShaderProgram.Load("lit instanced textured", ShaderSources.Vertex(lit: true, textured: true, instanced: true),
            ShaderSources.Fragment(textured: true), host.Log, instanced: true);
        _instanced = ShaderProgram.Load("lit instanced", ShaderSources.Vertex(lit: true, textured: false, instanced: true),
            ShaderSources.Fragment(textured: false), host.Log, instanced: true);
        _rlMaterial = Raylib.LoadMaterialDefault();
        _rlInstancedMaterial = Raylib.LoadMaterialDefault();
        if (_instanced != null) _rlInstancedMaterial.Shader = _instanced.Shader;
        Graphics.Of(host).Blitter = this;
        NativeFirstCalls.MakeOnce();
    }

    /// <summary>Text measuring with the loaded faces, for layout.</summary>
    public IFontMetrics Fonts => _fonts;

    /// <summary>The loaded faces, for what the window draws outside the host's frame (the ad card).</summary>
    internal FontLibrary FontLibrary => _fonts;

    /// <summary>Names of the shaders that compiled and linked.</summary>
    public IReadOnlyCollection<string> LoadedShaders => _programs.Keys;

    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Triangles the scene's meshes handed to the driver last frame (every instance counted), for the benchmarks.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Render targets made on the graphics card so far; a target of a size a rehearsal left behind takes its picture instead.</summary>
    public int TargetsMade => _textures.TargetsMade;

    /// <summary>Meshes and textures uploaded so far and the real time that took, for the load benchmarks.</summary>

    public (int Meshes, TimeSpan MeshTime, int Textures, TimeSpan TextureTime, int Fonts, TimeSpan FontTime) Uploads =>
        (_meshes.Uploads, _meshes.UploadTime, _textures.Uploads, _textures.UploadTime, _fonts.Loads.Count, _fonts.Loads.Time);

    private void LoadProgram(string name, string? vertex, string fragment)
    {
        var p = ShaderProgram.Load(name, vertex, fragment, _host.Log);
        if (p != null) _programs[name] = p;
    }

    public void Render(GameHost host)
    {
        bool later = LeavesFramesForLater;
        Raylib.BeginDrawing();
        DrawGuarded(host, showLater: later);
        ShowPendingFrame(); // when the drawing failed before it could show the last frame
        _meshes.EndFrame();
        _textures.EndFrame();
        FreeDroppedTargets();
        EndFrame(later);
    }

    private void DrawGuarded(GameHost host, bool rehearsal = false, bool showLater = false)
    {
        try
        {
            DrawFrame(host, showLater);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken widget or mesh must not stop the game: say so once and show what was drawn. A
            // rehearsal's host and its log are thrown away: its failure goes to the window's log, and is
            // said again when a real frame meets it.
            if (rehearsal) _host.Log.Error($"drawing the start-up rehearsal's frame failed: {e}");
            else if (_reported.Add(e.GetType().Name + e.Message)) host.Log.Error($"drawing the frame failed: {e}");
            if (_inTarget)
            {
                Raylib.EndTextureMode();
                _inTarget = false;
            }
        }
    }

    /// <summary>Draws the current state once more and saves that frame as a PNG; false (logged) when it cannot.</summary>
    public bool SaveScreenshot(GameHost host, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ShowPendingFrame();
            Raylib.BeginDrawing();
            DrawGuarded(host);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            KeyTaps.EndDrawing();
            if (ok) host.Log.Info($"screenshot saved to {full}");
            else host.Log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            host.Log.Error($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void DrawFrame(GameHost host, bool showLater)
    {
        var g = Graphics.Of(host);
        g.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        g.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        DrawCallsLastFrame = 0;
        TrianglesLastFrame = 0;
        CollectScene(host);
        FindSun(host);
        // Gathering the scene needs nothing of the driver: a frame left for later is shown only now, and its
        // raster threads finish it meanwhile.
        ShowPendingFrame();
        PrepareTargets(g);
        var cameras = Camera.AllInOrder(host);
        if (cameras.Count == 0) Clear(Color.Black);
        Camera? uiCamera = null;
        double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
        foreach (var cam in cameras)
        {
            if (!cam.TakePictureTurn(now)) continue;
            RenderCamera(host, cam, g);
            if (cam.TargetTexture == null && cam.DrawsInterface) uiCamera = cam;
        }
        // Targets asked for while the cameras drew (the first blur's, kept ahead at a level's first frame) are
        // made in this frame, which a loading cover still hides, not in the first one the player sees.
        PrepareTargets(g);
        HandOver();
        if (uiCamera != null) DrawFlares(uiCamera, g);
        DrawInterface(host);
        DrawFrameReadout(g);
        // A frame shown later has its flares tested just before it is shown, when its raster threads are done
        // anyway; a picture drawn into a target is tested now, while the target is surely still there.
        if (showLater && _flareTarget == null) _flaresUntested = PrepareFlareTest();
        else TestFlares();
        g.FramesDrawn++;
    }

    // ---- scene ------------------------------------------------------------------------------

    private void CollectScene(GameHost host)
    {
        _items.Clear();
        _propSets.Clear();
        ClearFlares();
        _worldCanvases.Clear();
        VisitAll(host.ActiveRoots);
        VisitAll(host.KeptRoots);
    }

    // Index loops: a foreach over the read-only list would box its enumerator every frame.
    private void VisitAll(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity);
    }

    private void Visit(SceneObject obj, in Matrix4x4 parentWorld)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var world = Matrix4x4.CreateScale(obj.LocalScale) * Matrix4x4.CreateFromQuaternion(obj.LocalRotation)
                    * Matrix4x4.CreateTranslation(obj.LocalPosition) * parentWorld;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true, Mesh: not null } r when r.Materials.Count > 0:
                    _items.Add(new DrawItem(r, world, obj.Layer));
                    break;
                case InstancedRenderer { Enabled: true, Mesh: not null, SharedMaterial: not null } p when p.Instances.Count > 0:
                    _propSets.Add((p, world));
                    break;
                case LensFlare { Enabled: true } f when f.Brightness > 0:
                    AddFlare(f, world.Translation);
                    break;
                case UiCanvas { Enabled: true, WorldSpace: true } canvas:
                    _worldCanvases.Add(canvas);
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world);
    }

    private void FindSun(GameHost host)
    {
        host.FindAll(_lights);
        foreach (var light in _lights)
        {
            if (!light.IsActiveAndEnabled || light.Kind != LightKind.Directional) continue;
            _lightDir = Vector3.Normalize(light.Direction);
            float k = Math.Max(0f, light.Intensity);
            _lightColor = new Rgba(light.Color.R * k, light.Color.G * k, light.Color.B * k);
            return;
        }
    }

    private void RenderCamera(GameHost host, Camera cam, Graphics g)
    {
        var components = cam.Owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsActiveAndEnabled) host.Guard(components[i], "before render", static x => x.OnBeforeRender());
        if (!cam.IsActiveAndEnabled) return;
        var target = cam.TargetTexture;
        var (w, h) = cam.PixelSize(g);
        var pixels = new PixelRect(0, 0, w, h);
        if (target != null)
        {
            Raylib.BeginTextureMode(_textures.Target(target));
            _inTarget = true;
            Clear(ToColor(cam.ClearColor));
            target.ClearRequested = false;
        }
        else
        {
            var v = cam.Viewport.Clamped();
            int x = (int)(v.X * g.ScreenWidth), y = (int)(v.Y * g.ScreenHeight);
            Raylib.BeginScissorMode(x, g.ScreenHeight - y - h, w, h);
            if (cam.ClearsColor) Clear(ToColor(cam.ClearColor));
            Raylib.EndScissorMode();
            Rlgl.Viewport(x, y, w, h);
            pixels = new PixelRect(x, y, w, h);
        }
        DrawScene(cam, pixels, g);
        if (target != null)
        {
            Raylib.EndTextureMode();
            _inTarget = false;
        }
        else Rlgl.Viewport(0, 0, g.ScreenWidth, g.ScreenHeight);
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsActiveAndEnabled) host.Guard(components[i], "after render", static x => x.OnAfterRender());
    }

    // As the window library's clear, with the stencil cleared as well (see GlEntryPoints.ClearAll).
    private void Clear(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (!Gl.ClearAll()) Rlgl.ClearScreenBuffers();
    }

    // g is the drawn host's: a rehearsal's frame has its own fog and light, not the window's host's.
    private void DrawScene(Camera cam, PixelRect pixels, Graphics g)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(pixels.Width / (float)pixels.Height);
        var viewProj = view * proj;
        var frustum = new Frustum(viewProj);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _fogDensity = g.FogDensity;
        try
        {
            SendFrameUniforms(cam.Owner.Position, g);
            DrawItems(cam, frustum);
            DrawProps(cam, frustum);
            HandOver();
            DrawEnclosing();
            HandOver();
            // Flares are drawn over the interface camera's picture: their sources are tested against its depth.
            if (cam.DrawsInterface) KeepFlareView(cam, viewProj, pixels);
            DrawWorldCanvases(cam, frustum);
        }
        finally
        {
            // Even when a draw fails, the interface and the next frame start from the 2D state.
            SetBlending(true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }

    private void SendFrameUniforms(Vector3 eye, Graphics g)
    {
        int expected = _programs.Count + (_instanced != null ? 1 : 0) + (_instancedTextured != null ? 1 : 0) + (_instancedWindows != null ? 1 : 0);
        if (_allPrograms.Count != expected)
        {
            _allPrograms.Clear();
            _allPrograms.AddRange(_programs.Values);
            if (_instanced != null) _allPrograms.Add(_instanced);
            if (_instancedTextured != null) _allPrograms.Add(_instancedTextured);
            if (_instancedWindows != null) _allPrograms.Add(_instancedWindows);
        }
        foreach (var p in _allPrograms)
        {
            p.SetVec3(p.LightDir, _lightDir);
            p.SetVec3(p.LightColor, new Vector3(_lightColor.R, _lightColor.G, _lightColor.B));
            p.SetVec3(p.Ambient, new Vector3(g.AmbientColor.R, g.AmbientColor.G, g.AmbientColor.B));
            p.SetVec3(p.FogColor, new Vector3(g.FogColor.R, g.FogColor.G, g.FogColor.B));
            p.SetFloat(p.FogDensity, Math.Max(0f, g.FogDensity));
            p.SetVec3(p.ViewPos, eye);
        }
    }

    private void DrawItems(Camera cam, in Frustum frustum)
    {
        _scenePasses++;
        if (_items.Count > _batchesPreparedItems || !ReferenceEquals(_batchesPreparedFor, cam.Host.Scenes.Active)) PrepareBatches(cam.Host);
        foreach (var batch in _batches.Values) batch.Clear();
        _enclosing.Clear();
        var eye = cam.Owner.Position;
        foreach (var item in _items)
        {
            if (!cam.SeesLayer(item.Layer)) continue;
            var (chunks, center, radius) = _meshes.Get(item.Renderer.Mesh!);
            var worldCenter = Vector3.Transform(center, item.World);
            float worldRadius = radius * MaxScale(item.World);
            if (!frustum.Sees(worldCenter, worldRadius)) continue;
            var r = item.Renderer;
            if (LostInFog(eye, worldCenter, worldRadius) && AllLit(r.Materials)) continue;
            // Whatever surrounds the camera (sky, ground) goes last, so the depth test spares the pixels
            // that nearer things already cover.
            if (Vector3.DistanceSquared(eye, worldCenter) < worldRadius * worldRadius)
            {
                _enclosing.Add((item, worldRadius));
                continue;
            }
            if (Batches(r, chunks.Count))
            {
                Batch(item.Renderer.Mesh!, r.Materials[0]).Add(Matrix4x4.Transpose(item.World));
                continue;
            }
            _singles.Add(item);
        }
        // Opaque batches (lamps and their pools of light, wheels) go first: the road and the kerbs under them
        // then fail the depth test instead of being drawn and painted over. Blended ones still come last.
        DrawBatches(blended: false);
        HandOver();
        foreach (var item in _singles) DrawSingle(item);
        HandOver();
        _singles.Clear();
        DrawBatches(blended: true);
    }

    private void DrawSingle(in DrawItem item)
    {
        var chunks = _meshes.Get(item.Renderer.Mesh!).Chunks;
        var materials = item.Renderer.Materials;
        var transform = Matrix4x4.Transpose(item.World);
        for (int c = 0; c < chunks.Count; c++)
        {
            // One material per chunk when the list is long enough, else the first one throughout.
            var m = materials[c < materials.Count ? c : 0];
            PrepareMaterial(m, ref _rlMaterial, ProgramFor(m));
            SetBlending(NeedsBlending(m, item.Renderer.Mesh!));
            Raylib.DrawMesh(chunks[c], _rlMaterial, transform);
            Counted(chunks[c], 1);
        }
    }

    private void DrawEnclosing()
    {
        _enclosing.Sort(static (a, b) => a.Radius.CompareTo(b.Radius));
        foreach (var (item, _) in _enclosing) DrawSingle(item);
    }

    private bool Batches(MeshRenderer r, int chunkCount) =>
        chunkCount == 1 && _instanced != null && r.Materials[0].Shader == Shaders.Lit;

    private void PrepareBatches(GameHost host)
    {
        _batchesPreparedFor = host.Scenes.Active;
        _batchesPreparedItems = _items.Count;
        foreach (var batch in _batches.Values) batch.Clear();
        foreach (var item in _items)
        {
            var r = item.Renderer;
            if (Batches(r, _meshes.Get(r.Mesh!).Chunks.Count)) Batch(r.Mesh!, r.Materials[0]).Add(default);
        }
    }

    // Renderers that share a mesh and a material (wheels, glass, shared light blocks) go out as one instanced draw.
    private List<Matrix4x4> Batch(Mesh mesh, Material material)
    {
        if (!_batches.TryGetValue((mesh, material), out var list))
        {
            list = new BatchTransforms();
            _batches[(mesh, material)] = list;
        }
        list.LastUsed = _scenePasses;
        return list;
    }

    private void DrawBatches(bool blended)
    {
        foreach (var ((mesh, material), transforms) in _batches)
        {
            if (transforms.Count == 0 || NeedsBlending(material, mesh) != blended) continue;
            var chunk = _meshes.Get(mesh).Chunks[0];
            SetBlending(blended);
            if (transforms.Count == 1)
            {
                PrepareMaterial(material, ref _rlMaterial, ProgramFor(material));
                Raylib.DrawMesh(chunk, _rlMaterial, transforms[0]);
            }
            else
            {
                PrepareMaterial(material, ref _rlInstancedMaterial, InstancedFor(material));
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transforms);
                fixed (Matrix4x4* buffer = span) Raylib.DrawMeshInstanced(chunk, _rlInstancedMaterial, buffer, transforms.Count);
            }
            Counted(chunk, transforms.Count);
        }
        // Forget batches of meshes or materials that have gone, so the table does not keep them alive.
        if (blended && _batches.Count > 4 * (_items.Count + 16))
        {
            foreach (var (key, transforms) in _batches)
                if (_scenePasses - transforms.LastUsed > IdlePassesBeforeForget) _idleBatches.Add(key);
            foreach (var key in _idleBatches) _batches.Remove(key);
            _idleBatches.Clear();
        }
    }

    private void DrawProps(Camera cam, in Frustum frustum)
    {
        if (_instanced == null) return;
        var eye = cam.Owner.Position;
        foreach (var (props, world) in _propSets)
        {
            if (!cam.SeesLayer(props.Owner.Layer)) continue;
            var (chunks, center, radius) = _meshes.Get(props.Mesh!);
            int n = 0;
            var instances = props.Instances;
            if (_instanceBuffer.Length < instances.Count) _instanceBuffer = new Matrix4x4[instances.Count * 2];
            for (int i = 0; i < instances.Count; i++)
            {
                var w = instances[i] * world;
                var instanceCenter = Vector3.Transform(center, w);
                float instanceRadius = radius * MaxScale(w);
                if (!frustum.Sees(instanceCenter, instanceRadius) || LostInFog(eye, instanceCenter, instanceRadius)) continue;
                _instanceBuffer[n++] = Matrix4x4.Transpose(w);
            }
            if (n == 0) continue;
            PrepareMaterial(props.SharedMaterial!, ref _rlInstancedMaterial, InstancedFor(props.SharedMaterial!));
            SetBlending(NeedsBlending(props.SharedMaterial!, props.Mesh!));
            fixed (Matrix4x4* buffer = _instanceBuffer)
            {
                foreach (var chunk in chunks)
                {
                    Raylib.DrawMeshInstanced(chunk, _rlInstancedMaterial, buffer, n);
                    Counted(chunk, n);
                }
            }
        }
    }

    private ShaderProgram? ProgramFor(Material m)
    {
        string name = m.MainTexture != null ? TexturedName(m.Shader) : m.Shader;
        return _programs.TryGetValue(name, out var p) ? p
            : _programs.TryGetValue(m.Shader, out p) ? p
            : _programs.GetValueOrDefault(m.MainTexture != null ? Shaders.Lit + Textured : Shaders.Lit);
    }

    // The textured variant's name, made once per shader rather than on every draw.
    private string TexturedName(string shader)
    {
        if (!_texturedNames.TryGetValue(shader, out var name)) _texturedNames[shader] = name = shader + Textured;
        return name;
    }

    private ShaderProgram? InstancedFor(Material m) =>
        m.Shader == Shaders.LitWindows && _instancedWindows != null ? _instancedWindows
        : m.MainTexture != null ? _instancedTextured : _instanced;

    private void PrepareMaterial(Material m, ref RlMaterial rl, ShaderProgram? program)
    {
        if (program != null)
        {
            rl.Shader = program.Shader;
            program.Apply(m);
        }
        rl.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m.Color);
        var tex = m.MainTexture;
        rl.Maps[(int)MaterialMapIndex.Albedo].Texture = tex != null
            ? _textures.Get(tex)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private void Counted(in Raylib_cs.Mesh chunk, int instances)
    {
        DrawCallsLastFrame++;
        TrianglesLastFrame += chunk.TriangleCount * instances;
        _trianglesNotHandedOver += chunk.TriangleCount * instances;
        if (_trianglesNotHandedOver >= HandOverTriangles) HandOver();
    }

    /// <summary>
    /// Triangles given to the driver after which it is handed what it has, between the points of the frame
    /// where that happens anyway (see <see cref="HandOver"/>).
    /// </summary>
    public const int HandOverTriangles = 2500;

    private int _trianglesNotHandedOver;

    // A software rasteriser draws nothing until it is handed the work (at the buffer swap, without this):
    // the frame would be this thread's submission and then all of the raster threads' drawing, one after the
    // other. Handed over in pieces, the raster threads draw each piece while this thread prepares the next.
    // A graphics card is not handed over mid-frame: on a tiled one each hand-over writes out and reads back
    // the whole picture, and on any it is a trip to the kernel.
    private void HandOver()
    {
        _trianglesNotHandedOver = 0;
        if (HandsOverMidFrame) Gl.Flush();
    }

    private bool? _handsOverMidFrame;

    private bool HandsOverMidFrame => _handsOverMidFrame ??= DecideHandOver();

    private bool DecideHandOver()
    {
        string name = Gl.RendererName;
        bool software = GraphicsDriverKind.DrawsOnTheProcessor(name);
        _host.Log.Info($"graphics driver: {(name.Length > 0 ? name : "unnamed")}; " +
                       (software ? "drawn on the processor, the frame is handed over in pieces" : "the frame is handed over whole"));
        return software;
    }

    // Blending costs the software rasteriser a read of the picture behind every pixel; opaque draws skip it.
    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    private static bool NeedsBlending(Material m, Mesh mesh) => !m.IsOpaque || !mesh.HasOpaqueColors;

    /// <summary>
    /// How deep into the fog, in units of one over the fog density, a lit surface shows nothing but the fog
    /// colour (the fog factor is exp(-(d * density)^2): below 1/1000 here, far under one step of a colour channel).
    /// </summary>
    public const float FogHidesAt = 2.7f;

    /// <summary>
    /// How high above the eye, as a share of its distance, the top of a thing deep in the fog may stand and
    /// still be left out: about 0.3 degrees, a few lines of the chase view. The sky's horizon is not the fog's
    /// colour, so a taller shape (a peak, a tower) stands out against it and would vanish from the sky.
    /// </summary>
    public const float MostRiseAgainstSky = 0.005f;

    /// <summary>
    /// True when a lit sphere seen from <paramref name="eye"/> lies wholly beyond the depth where the fog hides
    /// everything (see <see cref="FogHidesAt"/>) and rises no more than <see cref="MostRiseAgainstSky"/> above
    /// the eye: it would be drawn in the fog colour over ground that is fog colour as well, so it can be left
    /// out. Never with no fog.
    /// </summary>
    public static bool LostInFog(Vector3 eye, Vector3 center, float radius, float fogDensity) =>
        fogDensity > 0f && Beyond(eye, center, radius + FogHidesAt / fogDensity)
        && center.Y + radius - eye.Y <= MostRiseAgainstSky * Vector3.Distance(eye, center);

    private bool LostInFog(Vector3 eye, Vector3 center, float radius) => LostInFog(eye, center, radius, _fogDensity);

    private static bool Beyond(Vector3 eye, Vector3 center, float reach) =>
        reach < float.PositiveInfinity && Vector3.DistanceSquared(eye, center) > reach * reach;

    // Only the lit shaders fog what they draw; an unlit sky or sign shows at any distance.
    private static bool AllLit(List<Material> materials)
    {
        for (int i = 0; i < materials.Count; i++)
            if (materials[i].Shader is not (Shaders.Lit or Shaders.LitWindows)) return false;
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // ---- full-screen copies -----------------------------------------------------------------

    void IBlitter.Blit(Texture source, RenderTarget? destination, Material? material)
    {
        var g = Graphics.Of(_host);
        // A small picture shaded onto the whole screen (a half-size blur pass) is shaded at its own size and
        // then stretched: the shader runs on a quarter of the pixels and the picture holds no more detail anyway.
        if (material != null && destination == null && (source.Width < g.ScreenWidth || source.Height < g.ScreenHeight))
        {
            var shaded = _shadeTargets.For(source.Width, source.Height);
            Copy(source, shaded, material);
            Copy(shaded, null, null);
            return;
        }
        Copy(source, destination, material);
    }

    // A target waiting in the pool (one a level asked for at load) gets its picture on the graphics card now,
    // and so does the target a half-size copy is shaded in: the first blur mid-race then makes nothing.
    // Every pooled target has its picture before it is first drawn into, held by a camera that skips its first
    // frames or waiting free; a free one smaller than the screen (what a blur draws into) has its shade target too.
    private void PrepareTargets(Graphics g)
    {
        var pool = g.Pool;
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i];
            _textures.Target(t);
            if (!t.InUse && (t.Width < g.ScreenWidth || t.Height < g.ScreenHeight)) _textures.Target(_shadeTargets.For(t.Width, t.Height));
        }
    }

    private void FreeDroppedTargets()
    {
        var g = Graphics.Of(_host);
        var dropped = g.DroppedTargets;
        if (dropped.Count == 0) return;
        for (int i = 0; i < dropped.Count; i++) _textures.Release(dropped[i]);
        g.ForgetDropped();
        _shadeTargets.KeepSizesOf(g.Pool);
    }

    private void Copy(Texture source, RenderTarget? destination, Material? material)
    {
        var g = Graphics.Of(_host);
        bool resume = _inTarget;
        // A copy replaces what it covers: blending would only cost the rasteriser a read of every pixel behind.
        Rlgl.DrawRenderBatchActive();
        SetBlending(false);
        if (destination != null) Raylib.BeginTextureMode(_textures.Target(destination));
        int w = destination?.Width ?? g.ScreenWidth, h = destination?.Height ?? g.ScreenHeight;
        var tex = _textures.Get(source);
        // Render targets are stored upside down: read them with a negative height.
        float srcH = source is RenderTarget ? -source.Height : source.Height;
        var program = material != null ? ProgramFor(material) : null;
        if (program != null && material != null)
        {
            program.Apply(material);
            Raylib.BeginShaderMode(program.Shader);
        }
        // A copy pixel for pixel needs no filtering, and the software rasteriser copies unfiltered pictures much faster.
        bool sameSize = source.Width == w && source.Height == h;
        if (sameSize) Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, source.Width, srcH), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        if (program != null) Raylib.EndShaderMode();
        if (destination != null) Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        SetBlending(true);
        if (sameSize) Raylib.SetTextureFilter(tex, source.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _inTarget = resume;
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        if (Graphics.Of(_host).Blitter == this) Graphics.Of(_host).Blitter = null;
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        foreach (var p in _programs.Values) p.Dispose();
        _instanced?.Dispose();
        _instancedTextured?.Dispose();
        _instancedWindows?.Dispose();
        _programs.Clear();
    }
}
