/*
 * Checks a UiCanvas placed in the world instead of over the screen. WorldCanvas builds one of 200
 * x 40 units at 0.01 world units each, and the tests look at its layout, at which canvas list it
 * joins, and at its orientation through a real camera.
 */
using System.Numerics;
using Host;
using Xunit;

namespace Host.Tests;

public class WorldCanvasTests
{
    private static (GameHost Host, UiCanvas Canvas) WorldCanvas()
    {
        var host = new GameHost();
        var obj = host.CreateObject("bar");
        var canvas = obj.AddComponent<UiCanvas>();
        canvas.WorldSpace = true;
        canvas.ReferenceResolution = new Vector2(200, 40);
        canvas.WorldUnitsPerCanvasUnit = 0.01f;
        return (host, canvas);
    }

    [Fact]
    public void AWorldCanvasHasItsReferenceSizeAndStaysOutOfTheScreenOverlay()
    {
        var (host, canvas) = WorldCanvas();
        var screen = host.CreateObject("hud").AddComponent<UiCanvas>();
        var child = canvas.Owner.CreateChild("fill").AddComponent<UiRect>();
        child.Stretch(5f);
        Assert.Equal(new Vector2(200, 40), canvas.Size);
        // A world canvas takes its size from the reference resolution alone, so the screen does
        // not scale it.
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal((new Vector2(5, 5), new Vector2(190, 30)), child.LocalRect);

        var overlay = new List<UiCanvas>();
        UiCanvas.InDrawOrder(host, overlay);
        Assert.Equal([screen], overlay);
        // The same list is passed again while it still holds the screen canvas, so this also
        // checks that old entries are cleared.
        UiCanvas.InWorld(host, overlay);
        Assert.Equal([canvas], overlay);
    }

    [Fact]
    public void SeenFromItsForwardSideTheCanvasReadsLeftToRightAndBottomToTop()
    {
        var (host, canvas) = WorldCanvas();
        var camObj = host.CreateObject("cam");
        camObj.Position = new Vector3(3, 1, -5);
        var cam = camObj.AddComponent<Camera>();
        canvas.Owner.Position = new Vector3(0, 1, 0);
        canvas.Owner.LookAt(camObj.Position); // forward axis at the camera, as a floating bar turns
        camObj.LookAt(canvas.Owner.Position);
        var g = Graphics.Of(host);
        Vector3 Screen(float x, float y) =>
            cam.WorldToScreenPoint(canvas.Owner.TransformPoint(canvas.CanvasToLocal(new Vector2(x, y))), g);

        var left = Screen(0, 20);
        var right = Screen(200, 20);
        var bottom = Screen(100, 0);
        var top = Screen(100, 40);
        Assert.True(left.X < right.X, $"left {left.X} should be left of right {right.X}");
        // Screen Y grows downwards, so the higher edge has the smaller value.
        Assert.True(top.Y < bottom.Y, "the top edge is higher on the screen");
        // Both edge midpoints lie 200 units apart, and 200 x 0.01 gives 2 world units.
        Assert.Equal(2f, Vector3.Distance(canvas.Owner.TransformPoint(canvas.CanvasToLocal(new Vector2(0, 20))),
            canvas.Owner.TransformPoint(canvas.CanvasToLocal(new Vector2(200, 20)))), 3);
    }
}
