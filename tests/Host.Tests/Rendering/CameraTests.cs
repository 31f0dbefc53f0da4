using System.Numerics;

namespace Host.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void TheMainCameraIsTheEnabledOneMarkedMainElseTheFirstEnabled()
    {
        var host = new GameHost();
        Assert.Null(Camera.Main(host));
        var first = host.CreateObject("first").AddComponent<Camera>();
        var main = host.CreateObject("main").AddComponent<Camera>();
        main.IsMain = true;
        Assert.Same(main, Camera.Main(host));
        main.Owner.SetActive(false);
        Assert.Same(first, Camera.Main(host));
        first.Enabled = false;
        Assert.Null(Camera.Main(host));
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 640f, 360f)]  // straight ahead: the centre of the screen
    [InlineData(0f, 10f, -10f, 640f, 0f)]   // 45 degrees up with a 90-degree view: the top edge
    [InlineData(10f, 0f, -10f, 1000f, 360f)] // 45 degrees right: half the height (the aspect's share) right of centre
    public void WorldPointsProjectOntoTheScreen(float x, float y, float z, float sx, float sy)
    {
        var host = new GameHost();
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), Graphics.Of(host));
        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.True(p.Z > 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 10), Graphics.Of(host)).Z < 0); // behind
    }

    [Fact]
    public void TargetsOfASizeNobodyAsksForAnyMoreLeaveThePoolButOnesInUseStay()
    {
        var g = Graphics.Of(new GameHost());
        var old = g.GetTemporary(1280, 720, 32);
        g.ReleaseTemporary(old);
        var held = g.GetTemporary(800, 600, 32); // kept by its user the whole time
        for (int i = 0; i < 1000; i++) g.ReleaseTemporary(g.GetTemporary(1000, 560, 32)); // the window was resized
        Assert.Equal(2, g.PooledTargets);
        Assert.Contains(old, g.DroppedTargets);
        Assert.DoesNotContain(held, g.DroppedTargets);
        Assert.NotSame(old, g.GetTemporary(1280, 720, 32));
    }

    [Fact]
    public void TemporaryTargetsAreReusedOnlyOnceGivenBack()
    {
        var g = Graphics.Of(new GameHost());
        var a = g.GetTemporary(640, 360, 32);
        var b = g.GetTemporary(640, 360, 32);
        Assert.NotSame(a, b);
        g.ReleaseTemporary(a);
        g.ReleaseTemporary(a); // twice is harmless
        Assert.Same(a, g.GetTemporary(640, 360, 32));
        Assert.NotSame(a, g.GetTemporary(1280, 720, 32));
        Assert.Equal(3, g.TemporariesInUse);
        Assert.Equal((1, 1), (g.GetTemporary(0, -5).Width, g.GetTemporary(0, -5).Height));
    }

    private sealed class RenderMoments : Component
    {
        public List<string>? Calls;
        public bool SwitchCameraOff;
        protected override void OnBeforeRender()
        {
            Calls!.Add($"{Owner.Name} before");
            if (SwitchCameraOff) GetComponent<Camera>()!.Enabled = false;
        }
        protected override void OnAfterRender() => Calls!.Add($"{Owner.Name} after");
    }

    [Fact]
    public void AHeadlessHostGivesCamerasEnabledComponentsTheirRenderMomentsInDrawingOrder()
    {
        var host = new GameHost();
        var calls = new List<string>();
        foreach (var (name, depth) in new[] { ("map", 1f), ("main", 0f), ("off", -1f), ("closing", 2f) })
        {
            var obj = host.CreateObject(name);
            obj.AddComponent<Camera>().Depth = depth;
            obj.AddComponent<RenderMoments>().Calls = calls;
        }
        host.CreateObject("no camera").AddComponent<RenderMoments>().Calls = calls;
        var switchedOff = host.FindFirst<Camera>()!.Owner.AddComponent<RenderMoments>();
        switchedOff.Calls = calls;
        switchedOff.Enabled = false;
        foreach (var m in host.FindAll<RenderMoments>())
            if (m.Owner.Name == "off") m.Owner.GetComponent<Camera>()!.Enabled = false;
            else if (m.Owner.Name == "closing") m.SwitchCameraOff = true;
        host.Step(1f / 60f);
        Assert.Equal(["main before", "main after", "map before", "map after", "closing before"], calls);
    }
    // Pictures drawn in one second of frames at the given rate, for a camera into a texture asking for some a second.
    private static int PicturesInOneSecond(Camera cam, double framesPerSecond)
    {
        int drawn = 0;
        for (int frame = 0; frame < (int)framesPerSecond; frame++)
            if (cam.TakePictureTurn(100.0 + frame / framesPerSecond)) drawn++;
        return drawn;
    }

    [Theory]
    [InlineData(60f, 30.0, 30, 30)]   // slower than asked: every frame
    [InlineData(60f, 60.0, 60, 60)]   // as fast as asked: every frame
    [InlineData(60f, 120.0, 60, 60)]  // twice as fast: every other frame
    [InlineData(60f, 144.0, 48, 72)]  // a rate that does not divide: near what was asked, never far under
    [InlineData(60f, 600.0, 60, 100)]
    [InlineData(0f, 240.0, 240, 240)] // no limit: every frame
    public void ACameraIntoATextureDrawsAboutAsManyPicturesAsAsked(float perSecond, double framesPerSecond, int least, int most)
    {
        var host = new GameHost();
        var cam = host.CreateObject("mirror").AddComponent<Camera>();
        cam.TargetTexture = Graphics.Of(host).GetTemporary(32, 16);
        cam.MaxPicturesPerSecond = perSecond;
        Assert.InRange(PicturesInOneSecond(cam, framesPerSecond), least, most);
    }

    [Fact]
    public void ACameraOnTheScreenOrIntoANewTextureDrawsAtOnce()
    {
        var host = new GameHost();
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        cam.MaxPicturesPerSecond = 10f;
        Assert.Equal(100, PicturesInOneSecond(cam, 100.0)); // on the screen every frame is drawn
        cam.TargetTexture = Graphics.Of(host).GetTemporary(32, 16);
        Assert.True(cam.TakePictureTurn(5.0));
        Assert.False(cam.TakePictureTurn(5.01));
        cam.TargetTexture = Graphics.Of(host).GetTemporary(64, 16);
        Assert.True(cam.TakePictureTurn(5.02)); // a new texture holds no picture yet
        Assert.True(cam.TakePictureTurn(4.0)); // a clock that went back never leaves the picture stale
    }
}
