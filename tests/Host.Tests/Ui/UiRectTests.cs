/*
 * Checks how UiRect turns anchors, pivot, size, position and scale into screen pixels under a
 * UiCanvas. The table-driven test covers a single rectangle on an unscaled canvas, and the second
 * test nests a child in a scaled panel on a canvas that is itself scaled. Canvas coordinates grow
 * upwards from the bottom left while screen coordinates grow downwards from the top left, so
 * expected tops are taken from the 720-pixel screen height.
 */
using System.Numerics;

namespace Host.Tests.Ui;

/// <summary>Rectangles land where their anchors, pivot, size, position and scale put them on screen.</summary>
public sealed class UiRectTests
{
    /// <summary>
    /// A stretched size is added to the anchor span: 1280 - 40 = 1240 wide. Scaling keeps the pivot
    /// in place: a 200 x 100 box with a left pivot at scale 2 keeps left 0, and its top is 360 -
    /// 100 = 260.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, Vector4> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, position, size, scale => screen (left, top, width, height)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), 1f, new(540, 310, 200, 100) },
        { "top-left corner, pivot top-left", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), 1f, new(10, 20, 100, 50) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), 1f, new(1170, 660, 100, 50) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), 1f, new(20, 20, 1240, 680) },
        { "scaled about a centre pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), 1.5f, new(490, 285, 300, 150) },
        { "scaled about a left pivot", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(200, 100), 2f, new(0, 260, 400, 200) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectangleLandsOnScreen(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float scale, Vector4 expected)
    {
        var host = new GameHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var obj = canvas.CreateChild(name);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        // The local position is counted from the anchor point, not the parent's corner: anchored
        // bottom right, -10 puts the right edge at 1270.
        rect.LocalPosition = new Vector3(position, 0);
        rect.Size = size;
        rect.LocalScale = new Vector3(scale, scale, 1);
        var (topLeft, screenSize) = rect.ScreenRect;
        Assert.Equal(expected, new Vector4(topLeft, screenSize.X, screenSize.Y));
    }

    [Fact]
    public void ACanvasScalesFromItsReferenceResolutionAndChildrenFollowTheirParent()
    {
        var host = new GameHost();
        var canvasObj = host.CreateObject("Canvas");
        var canvas = canvasObj.AddComponent<UiCanvas>();
        canvas.ReferenceResolution = new Vector2(640, 360); // half the 1280x720 screen: every unit is 2 pixels
        var panel = canvasObj.CreateChild("Panel");
        panel.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 100), Vector2.Zero);
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = panel.CreateChild("Child");
        var rect = child.AddComponent<UiRect>();
        rect.Stretch(10);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // Panel spans canvas (20..220, 20..120) before its scale about its bottom-left pivot: (20..120, 20..70).
        // The child fills it less 10 units each side, shrunk by the same scale: (25..115, 25..65) => pixels.
        var (topLeft, size) = rect.ScreenRect;
        // Canvas corner (25, 65) at 2 pixels a unit is 50 across and 130 up; the 90 x 40 size
        // becomes 180 x 80.
        AssertNear(new Vector2(50, 720 - 130), topLeft);
        AssertNear(new Vector2(180, 80), size);
        Assert.True(rect.ScreenPointToLocal(new Vector2(140, 720 - 90), out var local));
        AssertNear(new Vector2(0, 0), local); // the child's centre pivot
        // In canvas units x = 55 is 27.5, just inside the child's left edge at 25, and x = 45 is
        // 22.5, just outside it yet still inside the panel.
        Assert.True(rect.Contains(new Vector2(55, 720 - 55)));
        Assert.False(rect.Contains(new Vector2(45, 720 - 55)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Chained scales leave small float errors, so points within a thousandth of a pixel count
        // as equal.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
