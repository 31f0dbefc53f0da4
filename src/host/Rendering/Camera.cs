using System.Numerics;

namespace Host;

/// <summary>
/// Looks along its object's forward axis (-Z) and draws the layers in <see cref="CullingMask"/> into its
/// <see cref="Viewport"/> of the screen, or into <see cref="TargetTexture"/> when one is set. Enabled components on
/// the camera's object get before-render and after-render calls around its draw.
/// </summary>
public sealed class Camera : Component
{
    public bool IsMain { get; set; }
    public int CullingMask { get; set; } = Layers.All;
    public ViewRect Viewport { get; set; } = ViewRect.Full;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public RenderTarget? TargetTexture { get; set; }
    public Rgba ClearColor { get; set; } = new(0.45f, 0.62f, 0.85f);
    /// <summary>Whether to clear colour before drawing; off for cameras that draw over another camera's picture.</summary>
    public bool ClearsColor { get; set; } = true;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
    /// <summary>Draw the interface canvases after this camera (the main camera does by default).</summary>
    public bool DrawsInterface { get; set; } = true;

    /// <summary>
    /// For a camera that draws into a texture: how many pictures a second are enough (0: one every frame). A small
    /// picture such as a rear-view mirror need not be drawn more often than the eye tells apart; at higher frame
    /// rates the camera leaves frames out and its texture keeps the last picture.
    /// </summary>
    public float MaxPicturesPerSecond { get; set; }

    private double _lastPictureAt = double.NegativeInfinity;
    private RenderTarget? _lastPictureIn;

    /// <summary>
    /// Whether the camera draws its picture in the frame shown at real time <paramref name="now"/> (seconds), and
    /// if so notes it. Frames are left out only while less than 60 % of the picture interval has passed, so at
    /// any frame rate the picture is redrawn at least about half as often as asked; a new texture is always drawn.
    /// </summary>
    public bool TakePictureTurn(double now)
    {
        bool due = TargetTexture == null || !(MaxPicturesPerSecond > 0f) || !ReferenceEquals(TargetTexture, _lastPictureIn)
                   || now - _lastPictureAt >= 0.6 / MaxPicturesPerSecond || now < _lastPictureAt;
        if (!due) return false;
        _lastPictureAt = now;
        _lastPictureIn = TargetTexture;
        return true;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, CameraSet> Sets = new();

    /// <summary>The enabled cameras of one host in creation order, kept as they switch on and off, so finding them costs no scan.</summary>
    private sealed class CameraSet
    {
        // Room for a level's cameras (the chase, the minimap, the mirror and a few more): a camera switched
        // on mid-race, or the first look at what they all see, grows nothing.
        private const int Room = 8;
        public readonly List<Camera> Enabled = new(Room);
        public readonly List<Camera> Ordered = new(Room);
        public readonly List<(Frustum View, int Mask)> Views = new(Room);
        public long ViewsFrame = -1;
        public int ViewsChange = -1;
        public int Changes;
    }

    private static CameraSet SetOf(GameHost host) => Sets.GetValue(host, static _ => new CameraSet());

    protected internal override void OnEnabled()
    {
        var enabled = SetOf(Host).Enabled;
        int at = enabled.Count;
        while (at > 0 && enabled[at - 1].Sequence > Sequence) at--;
        enabled.Insert(at, this);
        SetOf(Host).Changes++;
    }

    protected internal override void OnDisabled()
    {
        var set = SetOf(Host);
        set.Enabled.Remove(this);
        set.Changes++;
    }

    /// <summary>
    /// Whether a sphere on <paramref name="layer"/> lies inside the view of some enabled camera that draws
    /// that layer. The views are taken once per frame (and again when a camera switches on or off; always afresh between frames), from the
    /// cameras' frusta alone, so a headless host sees exactly what a window would draw.
    /// </summary>
    public static bool AnySees(GameHost host, int layer, Vector3 center, float radius)
    {
        var views = ViewsOf(host);
        for (int i = 0; i < views.Count; i++)
        {
            var (view, mask) = views[i];
            if (Layers.Contains(mask, layer) && view.Sees(center, radius)) return true;
        }
        return false;
    }

    private static List<(Frustum View, int Mask)> ViewsOf(GameHost host)
    {
        var set = SetOf(host);
        long frame = host.Time.FrameCount;
        // Between frames (a test moving a camera by hand) nothing is cached.
        if (host.InFrame && set.ViewsFrame == frame && set.ViewsChange == set.Changes) return set.Views;
        set.ViewsFrame = frame;
        set.ViewsChange = set.Changes;
        set.Views.Clear();
        var g = Graphics.Of(host);
        foreach (var cam in set.Enabled)
        {
            if (!cam.IsActiveAndEnabled) continue;
            var (w, h) = cam.PixelSize(g);
            set.Views.Add((new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(w / (float)h)), cam.CullingMask));
        }
        return set.Views;
    }

    /// <summary>The enabled main camera of the host's loaded scenes, else the first enabled camera, else null.</summary>
    public static Camera? Main(GameHost host)
    {
        var enabled = SetOf(host).Enabled;
        foreach (var cam in enabled)
            if (cam.IsMain) return cam;
        return enabled.Count > 0 ? enabled[0] : null;
    }

    /// <summary>
    /// Enabled cameras in drawing order: by depth, then creation order. The list is the host's own and is
    /// refilled by the next call.
    /// </summary>
    public static List<Camera> AllInOrder(GameHost host)
    {
        var set = SetOf(host);
        var ordered = set.Ordered;
        ordered.Clear();
        foreach (var cam in set.Enabled)
        {
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].Depth > cam.Depth) at--;
            ordered.Insert(at, cam);
        }
        return ordered;
    }

    /// <summary>
    /// The headless frame's render phase: each enabled camera in drawing order gets its before-render and
    /// after-render moments with nothing drawn between them; a target it was asked to clear counts as cleared.
    /// </summary>
    internal static void RunRenderMomentsWithoutDrawing(GameHost host)
    {
        Graphics.Of(host).ForgetDropped(); // nothing on a graphics card to free

        var cameras = AllInOrder(host);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            RunMoment(host, cam, before: true);
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.TargetTexture is { } target) target.ClearRequested = false;
            RunMoment(host, cam, before: false);
        }
    }

    private static void RunMoment(GameHost host, Camera cam, bool before)
    {
        var components = cam.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsActiveAndEnabled) continue;
            if (before) host.Guard(components[i], "before render", static x => x.OnBeforeRender());
            else host.Guard(components[i], "after render", static x => x.OnAfterRender());
        }
    }

    public bool SeesLayer(int layer) => Layers.Contains(CullingMask, layer);

    /// <summary>The size in pixels this camera draws: its target's size or its share of the screen.</summary>
    public (int Width, int Height) PixelSize(Graphics graphics)
    {
        if (TargetTexture != null) return (TargetTexture.Width, TargetTexture.Height);
        var v = Viewport.Clamped();
        return (Math.Max(1, (int)(v.Width * graphics.ScreenWidth)), Math.Max(1, (int)(v.Height * graphics.ScreenHeight)));
    }

    /// <summary>The view matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var o = Owner;
            return Matrix4x4.CreateLookAt(o.Position, o.Position + o.Forward, o.Up);
        }
    }

    /// <summary>An OpenGL-style projection (depth -1..1) in the row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = Math.Max(1e-3f, NearClip), far = Math.Max(near * 1.01f, FarClip);
        float f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            f / Math.Max(1e-6f, aspect), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Screen pixel position (origin top-left) of a world point and its distance in front, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Graphics graphics)
    {
        var (w, h) = PixelSize(graphics);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(w / (float)h));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, 0);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        var v = Viewport.Clamped();
        float sx = (v.X + (nx * 0.5f + 0.5f) * v.Width) * graphics.ScreenWidth;
        float sy = (1f - (v.Y + (ny * 0.5f + 0.5f) * v.Height)) * graphics.ScreenHeight;
        return new Vector3(sx, sy, clip.W);
    }
}
