/*
 * Run opens a window, builds one scene and times two ways of drawing it in alternating rounds:
 * stepping the host with its renderer attached, and calling DirectDraw.Frame. DirectDraw's
 * constructor copies meshes, matrices and laid-out text from the finished scene into flat lists,
 * so its frames walk no objects and don't follow later moves. The window must be open before the
 * renderer and DirectDraw are made, and stay open until both are disposed, because they hold GPU
 * resources.
 */
using System.Diagnostics;
using System.Numerics;
using App.Content;
using Host;
using Raylib_cs;
using HostMesh = Host.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Bench;

/// <summary>
/// Frame cost of a reference scene (20 cars, the road and its barriers, 500 instanced props, interface text)
/// drawn by the game's renderer, next to the window library making the same draw calls (the same instanced
/// batches of shared meshes, the same per-piece draws, what surrounds the camera last) with the same shaders
/// straight from a list prepared once: the difference is what the renderer costs on top of the drawing.
/// Needs an X display; without one it restarts itself under xvfb-run.
/// </summary>
public static unsafe class RenderBench
{
    /// <summary>
    /// One Measure call draws 60 untimed and 400 timed frames. An odd number of rounds gives Median
    /// a true middle value.
    /// </summary>
    private const int Width = 1280, Height = 720, Warmup = 60, Frames = 400, Rounds = 3;

    public static int Run(string[] args)
    {
        // This comes before any window call, because InitWindow needs the display. The restarted
        // run's result becomes this one's exit code.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XvfbRestart.Run("render", args, Width, Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No flags means no vsync is requested, and a target of 0 below removes raylib's frame
        // cap; either would hide the cost being measured behind waiting.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "render bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var host = BuildScene();
            var renderer = new RaylibRenderer(host);
            // BuildScene has already stepped the host once without a renderer; from here on a step
            // also draws.
            host.Renderer = renderer;
            var direct = new DirectDraw(host);
            double empty = Measure(() =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.EndDrawing();
            });
            var ours = new List<double>();
            var theirs = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                // Alternate which goes first, so neither always runs on a warmer or busier machine.
                if (round % 2 == 0)
                {
                    // This times the whole host step, so the work the scene does in a step counts
                    // towards "ours" as well as its drawing.
                    ours.Add(Measure(() => host.Step(1f / 60f)));
                    theirs.Add(Measure(direct.Frame));
                }
                else
                {
                    theirs.Add(Measure(direct.Frame));
                    ours.Add(Measure(() => host.Step(1f / 60f)));
                }
                Console.WriteLine($"  round {round + 1}: ours {ours[^1]:0.000} ms, direct {theirs[^1]:0.000} ms");
            }
            // Counted after the rounds, so first-use allocations are mostly past. Only this
            // thread's allocations are seen, and the whole-number division drops fractions: 12,345
            // bytes over 100 steps prints as 123.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) host.Step(1f / 60f);
            long allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            var shot = Path.Combine(Path.GetTempPath(), "render-bench.png");
            renderer.SaveScreenshot(host, shot);
            double a = Median(ours), b = Median(theirs);
            Console.WriteLine($"render, 20 cars + road + 500 props + text at {Width}x{Height}, median of {Rounds} x {Frames} frames:");
            Console.WriteLine($"  our renderer : {a:0.000} ms/frame ({1000 / a:0} fps), {renderer.DrawCallsLastFrame} draw calls, {allocated} bytes allocated/frame");
            Console.WriteLine($"  raylib direct: {b:0.000} ms/frame ({1000 / b:0} fps), {direct.DrawCalls} draw calls");
            Console.WriteLine($"  ratio        : {a / b:0.000} (ours / direct)");
            Console.WriteLine($"  picture      : {shot}");
            Console.WriteLine($"  empty frame  : {empty:0.000} ms/frame (clear and present only: the floor on this display)");
            // Both free GPU resources, which needs the graphics context that CloseWindow destroys.
            direct.Dispose();
            renderer.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Returns the mean wall time of a frame, not a median: 800 ms over the 400 timed frames gives
    /// 2 ms. The warm-up frames keep first-use work such as compilation out of the figure.
    /// </summary>
    private static double Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) frame();
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>
    /// Sorts a copy, so the caller's rounds stay in order. Values 2.1, 2.4 and 2.0 give index 1 of
    /// the sorted list, 2.1; an even count would give the upper of the two middle values, and an
    /// empty list throws.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>The reference scene, seen from above the oval so nearly everything is in view.</summary>
    public static GameHost BuildScene()
    {
        var host = new GameHost();
        // A fixed seed, set before the Scatter calls that draw from it, keeps the prop layout the
        // same from run to run.
        host.Random.Reseed(5);
        var sun = host.CreateObject("Sun");
        sun.AddComponent<LightSource>().Kind = LightKind.Directional;
        // DirectDraw sets this same direction by hand rather than reading it from the Sun, so
        // change both together or the two sides will be lit differently.
        sun.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.3f));
        Scenery.Sky(host);
        Scenery.Ground(host);
        var loop = Oval();
        var road = host.CreateObject("Road");
        var mats = ContentMaterials.Of(host);
        CarModel.AddRenderer(road, RoadMeshes.Ribbon(loop, 10f, true), mats.Road);
        CarModel.AddRenderer(road.CreateChild("Barriers"), RoadMeshes.Barriers(loop, 10f, true), mats.Barrier);
        var props = host.CreateObject("Props");
        // Both scatter conditions are false along the loop itself, which reaches 80 in X and 50 in
        // Z and comes no nearer the centre than 50.
        Scenery.Scatter(props, "Trees", Scenery.Tree, 350, p => MathF.Abs(p.X) > 95 || MathF.Abs(p.Z) > 60 || p.Length() < 40, host.Random, 10, 130);
        Scenery.Scatter(props, "Rocks", Scenery.Rock, 150, p => p.Length() < 40, host.Random, 5, 130);
        for (int i = 0; i < 20; i++)
        {
            var car = host.CreateObject($"Car{i}");
            // Multiplying before dividing spreads the cars round the whole loop: car 1 gets point
            // 3, car 2 point 6 and car 19 point 60. Dividing 64 by 20 first would give steps of 3
            // and end at point 57.
            int at = i * loop.Count / 20;
            car.Position = loop[at];
            // Each car faces the next point of the loop; the modulo keeps the index valid should a
            // car stand on the last point.
            car.Rotation = MathX.LookRotation(loop[(at + 1) % loop.Count] - loop[at]);
            // Dividing by 19 takes the blend from 0 for the first car to 1 for the last. Cars 0,
            // 5, 10 and 15 get the police bar.
            CarModel.Build(car, Rgba.Lerp(Rgba.Red, Rgba.Blue, i / 19f), policeBar: i % 5 == 0);
        }
        var cam = host.CreateObject("Camera");
        // DirectDraw relies on the scene having a main camera.
        cam.AddComponent<Camera>().IsMain = true;
        cam.Position = new Vector3(0, 95, 120);
        cam.LookAt(new Vector3(0, 0, 5));
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        for (int i = 0; i < 4; i++)
        {
            var t = canvas.CreateChild($"Text{i}");
            // The offsets run -20, -70, -120, -170, so the rows of height 50 touch without
            // overlapping.
            t.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(20, -20 - 50 * i), new Vector2(900, 50));
            var text = t.AddComponent<UiText>();
            // The tags split each line into several styled runs, which DirectDraw stores and draws
            // one by one. It draws them at size 28, so setting another font size here means
            // changing Frame too.
            text.Text = $"<b>Position {i + 1}</b> / 20   <i>lap 2 of 3</i>   1:{23 + i:00}.45";
            text.Alignment = TextAlignment.MiddleLeft;
        }
        host.StepFrames(1);
        return host;
    }

    // 64 points round an oval of 160 m by 100 m.
    private static List<Vector3> Oval() =>
        Enumerable.Range(0, 64).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 64) * 80f, 0, MathF.Sin(i * MathF.Tau / 64) * 50f)).ToList();

    /// <summary>The same meshes, shaders, uniforms and text drawn straight from a flat list each frame.</summary>
    private sealed class DirectDraw : IDisposable
    {
        private readonly GpuMeshCache _meshes = new();
        private readonly FontLibrary _fonts;
        private readonly ShaderProgram _lit, _instanced;
        private RlMaterial _material, _instancedMaterial;
        /// <summary>
        /// The transforms in these lists are stored transposed: System.Numerics keeps translation
        /// in the last row, while raylib expects it in the last column.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Color Color, Host.Material Source)> _draws = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Transforms, Host.Material Source)> _props = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4[] Transforms, Color Color, Host.Material Source)> _batches = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Color Color, Host.Material Source)> _enclosing = new();
        private readonly Matrix4x4 _view, _proj;
        private readonly Vector3 _eye;
        private readonly List<(string Text, FontStyle Style, Vector2 At)> _texts = new();

        /// <summary>
        /// Each list entry costs one mesh draw call in Frame, whether instanced or not. Text is
        /// left out of the count.
        /// </summary>
        public int DrawCalls => _draws.Count + _props.Count + _batches.Count + _enclosing.Count;

        public DirectDraw(GameHost host)
        {
            _fonts = new FontLibrary(host.Resources, host.Log);
                        // The scene's materials have no textures, so both sides use the untextured programs.
            var fragment = ShaderSources.Fragment(textured: false);
            _lit = ShaderProgram.Load("lit", ShaderSources.Vertex(lit: true, textured: false), fragment, host.Log)!;
            _instanced = ShaderProgram.Load("instanced", ShaderSources.Vertex(lit: true, textured: false, instanced: true), fragment, host.Log, instanced: true)!;
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _lit.Shader;
            // Raylib takes the shader from the material, so plain and instanced draws each need
            // their own: the instanced program reads its transform per instance.
            _instancedMaterial = Raylib.LoadMaterialDefault();
            _instancedMaterial.Shader = _instanced.Shader;
            var cam = Camera.Main(host)!;
            _eye = cam.Owner.Position;
            // As the renderer does: shared single-piece lit meshes go out as one instanced draw per mesh and
            // material, everything else piece by piece, and whatever surrounds the camera (sky, ground) last.
            var groups = new Dictionary<(HostMesh, Host.Material), List<Matrix4x4>>();
            var enclosing = new List<(float Radius, Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Color Color, Host.Material Source)>();
            foreach (var r in host.FindAll<MeshRenderer>())
            {
                var (chunks, centre, radius) = _meshes.Get(r.Mesh!);
                var world = r.Owner.WorldMatrix;
                var material = r.SharedMaterial!;
                var color = RaylibRenderer.ToColor(material.Color);
                var worldCentre = Vector3.Transform(centre, world);
                // Dividing by the root of 3 makes a uniform scale come out as itself: scale 2
                // turns radius 10 into 20. An uneven scale gives its root mean square, so (1, 2,
                // 2) counts as about 1.73.
                float worldRadius = radius * r.Owner.LossyScale.Length() / MathF.Sqrt(3f);
                // Comparing squares saves a root. The eye at (0, 95, 120) is about 153 from the
                // origin, so a mesh centred there counts as surrounding the camera only when its
                // radius is larger than that.
                if (Vector3.DistanceSquared(_eye, worldCentre) < worldRadius * worldRadius)
                {
                    foreach (var chunk in chunks) enclosing.Add((worldRadius, chunk, Matrix4x4.Transpose(world), color, material));
                    continue;
                }
                if (chunks.Count == 1 && material.Shader == Shaders.Lit)
                {
                    // The colour comes from the material, so sharing mesh and material means one
                    // colour serves the whole batch.
                    if (!groups.TryGetValue((r.Mesh!, material), out var list)) groups[(r.Mesh!, material)] = list = new List<Matrix4x4>();
                    list.Add(Matrix4x4.Transpose(world));
                    continue;
                }
                foreach (var chunk in chunks) _draws.Add((chunk, Matrix4x4.Transpose(world), color, material));
            }
            // Taking the first chunk is enough, since only single-chunk meshes were grouped.
            foreach (var ((mesh, material), transforms) in groups)
                _batches.Add((_meshes.Get(mesh).Chunks[0], transforms.ToArray(), RaylibRenderer.ToColor(material.Color), material));
            // Smallest first puts the widest surroundings last, where the depth test can reject
            // pixels already covered by something nearer.
            foreach (var e in enclosing.OrderBy(e => e.Radius)) _enclosing.Add((e.Mesh, e.Transform, e.Color, e.Source));
            foreach (var p in host.FindAll<InstancedRenderer>())
            {
                var world = p.Owner.WorldMatrix;
                // The instance's own transform applies first, then its owner's, which is the
                // left-to-right order of System.Numerics. Chunks of one mesh share the resulting
                // array.
                var list = p.Instances.Select(m => Matrix4x4.Transpose(m * world)).ToArray();
                foreach (var chunk in _meshes.Get(p.Mesh!).Chunks) _props.Add((chunk, list, p.SharedMaterial!));
            }
            _view = cam.ViewMatrix;
            // Without the cast the whole-number division would give an aspect of 1 instead of
            // about 1.78.
            _proj = cam.ProjectionMatrix(Width / (float)Height);
            foreach (var t in host.FindAll<UiText>())
            {
                var (topLeft, size) = t.GetComponent<UiRect>()!.ScreenRect;
                var block = TextLayout.Layout(t.Text, t.FontSize, _fonts);
                // Only the vertical centring is worked out here, to suit the MiddleLeft alignment:
                // a block 30 high in a rectangle 50 high moves down by 10.
                foreach (var run in block.Runs) _texts.Add((block.TextOf(run), run.Style, topLeft + run.Position + new Vector2(0, (size.Y - block.Size.Y) / 2)));
            }
            var g = Graphics.Of(host);
            // Uniform values belong to a program and stay set, so both programs get them once here
            // and Frame applies only what depends on the material.
            foreach (var p in new[] { _lit, _instanced })
            {
                p.SetVec3(p.LightDir, Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
                p.SetVec3(p.LightColor, Vector3.One);
                p.SetVec3(p.Ambient, new Vector3(g.AmbientColor.R, g.AmbientColor.G, g.AmbientColor.B));
                p.SetVec3(p.FogColor, new Vector3(g.FogColor.R, g.FogColor.G, g.FogColor.B));
                p.SetFloat(p.FogDensity, g.FogDensity);
                p.SetVec3(p.ViewPos, _eye);
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            // Batched drawing uses the matrices in force when it is flushed, so anything pending
            // must go out before they change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the window's 2D projection, which the text needs back after the scene.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            foreach (var (mesh, transform, color, source) in _draws)
            {
                _lit.Apply(source);
                _material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, _material, transform);
            }
            foreach (var (mesh, transforms, color, source) in _batches)
            {
                // A group of one is drawn with the plain program; it is still one call, so
                // DrawCalls holds.
                if (transforms.Length == 1)
                {
                    _lit.Apply(source);
                    _material.Maps[0].Color = color;
                    Raylib.DrawMesh(mesh, _material, transforms[0]);
                    continue;
                }
                _instanced.Apply(source);
                _instancedMaterial.Maps[0].Color = color;
                Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, transforms.Length);
            }
            foreach (var (mesh, transforms, source) in _props)
            {
                _instanced.Apply(source);
                _instancedMaterial.Maps[0].Color = RaylibRenderer.ToColor(source.Color);
                Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, transforms.Length);
            }
            foreach (var (mesh, transform, color, source) in _enclosing)
            {
                _lit.Apply(source);
                _material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, _material, transform);
            }
            // Flushes under the 3D matrices, then restores the 2D projection, resets the model
            // view and turns the depth test off, so that the text is placed in pixels and lies
            // over the scene.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            foreach (var (text, style, at) in _texts) Raylib.DrawTextEx(_fonts.Get(style, 28), text, at, 28, 0, Color.White);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Call this while the window is still open; the mesh handles in the lists are useless once
        /// the cache is gone.
        /// </summary>
        public void Dispose()
        {
            _meshes.Dispose();
            _fonts.Dispose();
            _lit.Dispose();
            _instanced.Dispose();
        }
    }
}
