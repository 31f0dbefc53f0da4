using System.Numerics;
using Host;
using Xunit;

namespace Host.Tests;

/// <summary>"Seen by some camera" is judged from the cameras' views, so a host without a window answers as a window would.</summary>
public class VisibilityTests
{
    private static MeshRenderer Box(GameHost host, Vector3 at, int layer = 0)
    {
        var obj = host.CreateObject("box");
        obj.Position = at;
        obj.Layer = layer;
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One * 2f, Rgba.White);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("box");
        r.SharedMaterial = new Material();
        return r;
    }

    /// <summary>A camera at the origin looking down -Z with a 60 degree view and a far plane at 100.</summary>
    private static Camera Cam(GameHost host, int mask = Layers.All)
    {
        var cam = host.CreateObject("cam").AddComponent<Camera>();
        cam.CullingMask = mask;
        cam.FarClip = 100f;
        return cam;
    }

    public static TheoryData<Vector3, bool> Places => new()
    {
        { new Vector3(0, 0, -10), true },      // straight ahead
        { new Vector3(0, 0, 10), false },      // behind
        { new Vector3(13f, 0, -10), false },   // off to the side (the view is 10.3 wide each way there)
        { new Vector3(11.5f, 0, -10), true },  // its centre outside, its edge inside
        { new Vector3(0, 0, -102), false },    // past the far plane
        { new Vector3(0, 0, -100.5f), true },  // straddling it
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ARendererIsVisibleWhenItsBoundsTouchAView(Vector3 at, bool visible)
    {
        var host = new GameHost();
        Cam(host);
        var box = Box(host, at);
        host.StepFrames(1);
        Assert.Equal(visible, box.IsVisible);
    }

    [Fact]
    public void OnlyEnabledCamerasThatDrawTheLayerSee()
    {
        var host = new GameHost();
        var cam = Cam(host, mask: Layers.Mask(3));
        var onLayer = Box(host, new Vector3(0, 0, -10), layer: 3);
        var offLayer = Box(host, new Vector3(0, 0, -10), layer: 4);
        host.StepFrames(1);
        Assert.True(onLayer.IsVisible);
        Assert.False(offLayer.IsVisible);

        cam.Enabled = false;
        Assert.False(onLayer.IsVisible);
        onLayer.Enabled = false;
        cam.Enabled = true;
        Assert.False(onLayer.IsVisible); // a switched-off renderer draws nothing
    }

    [Fact]
    public void WithoutAnyCameraNothingIsVisible()
    {
        var host = new GameHost();
        var box = Box(host, new Vector3(0, 0, -10));
        host.StepFrames(2);
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void AMovedCameraIsFollowedFromFrameToFrame()
    {
        var host = new GameHost();
        var cam = Cam(host);
        var box = Box(host, new Vector3(0, 0, 10));
        Assert.False(box.IsVisible);
        cam.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.StepFrames(1);
        Assert.True(box.IsVisible);
    }
}
