/*
 * Exercises ShadeTargets, which keeps one render target per picture size: For finds or makes it,
 * and KeepSizesOf hands targets of other sizes to the release callback, recorded here in a list.
 */
namespace Host.Tests.Rendering;

public class ShadeTargetsTests
{
    [Fact]
    public void Pictures_of_two_sizes_asked_for_in_turn_each_keep_their_target()
    {
        var released = new List<RenderTarget>();
        var targets = new ShadeTargets(released.Add);
        var half = targets.For(640, 360);
        var resized = targets.For(500, 280);

        // Alternating sizes must not push each other out, or targets would be remade every frame.
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.Same(half, targets.For(640, 360));
            Assert.Same(resized, targets.For(500, 280));
        }
        Assert.Equal((500, 280), (resized.Width, resized.Height));
        Assert.Equal(2, targets.Count);
        Assert.Empty(released);
    }

    [Fact]
    public void Only_the_targets_of_sizes_no_picture_has_any_more_are_given_back()
    {
        var released = new List<RenderTarget>();
        var targets = new ShadeTargets(released.Add);
        var g = Graphics.Of(new GameHost());
        var kept = targets.For(640, 360);
        var gone = targets.For(500, 280);

        // 640x360 is still in use and stays; 500x280 matches no picture and goes.
        targets.KeepSizesOf([g.GetTemporary(640, 360), g.GetTemporary(1280, 720)]);

        Assert.Equal([gone], released);
        Assert.Same(kept, targets.For(640, 360));
        Assert.NotSame(gone, targets.For(500, 280)); // asked for again, it is made anew

        targets.KeepSizesOf([]);
        Assert.Equal(0, targets.Count);
        // The first release plus the two targets held when the empty list arrived make 3.
        Assert.Equal(3, released.Count);
    }
}
