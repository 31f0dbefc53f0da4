/*
 * Checks the touches made from mouse position and buttons, and how InputState hands touches out.
 * TouchEmulator remembers the previous call, so phases and deltas depend on the order of Update
 * calls, and the tests feed one emulator a sequence in which every call stands for a frame. The
 * last test sets touches directly and needs no emulator.
 */
using System.Numerics;

namespace Host.Tests.Input;

/// <summary>The mouse stands in for fingers on desktops that report no touches.</summary>
public sealed class TouchEmulatorTests
{
    [Fact]
    public void TheLeftButtonIsFingerZeroThroughItsPhases()
    {
        var e = new TouchEmulator();
        Assert.Empty(e.Update(new Vector2(5, 5), leftDown: false, secondFinger: false));
        Assert.Equal(new Touch(0, TouchPhase.Began, new(10, 10), Vector2.Zero), Assert.Single(e.Update(new(10, 10), true, false)));
        Assert.Equal(new Touch(0, TouchPhase.Stationary, new(10, 10), Vector2.Zero), Assert.Single(e.Update(new(10, 10), true, false)));
        // The delta is the move since the previous call: (13, 6) - (10, 10) = (3, -4).
        Assert.Equal(new Touch(0, TouchPhase.Moved, new(13, 6), new(3, -4)), Assert.Single(e.Update(new(13, 6), true, false)));
        // Released: ended where it last touched, whatever the mouse does after.
        Assert.Equal(new Touch(0, TouchPhase.Ended, new(13, 6), Vector2.Zero), Assert.Single(e.Update(new(50, 50), false, false)));
        Assert.Empty(e.Update(new(50, 50), false, false));
    }

    [Fact]
    public void TheSecondFingerMirrorsTheFirstSoDraggingPinches()
    {
        var e = new TouchEmulator();
        e.Update(new(100, 100), true, false);
        var both = e.Update(new(100, 100), true, true);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], both.Select(t => t.Phase));
        Assert.Equal(new Vector2(180, 100), both[1].Position); // mirrored around a point 40 px to the right
        var apart = e.Update(new(90, 100), true, true);
        // The mirror point stays at (140, 100), where it was set when the second finger came down:
        // 2 × 140 - 90 = 190. Were it to follow the mouse, the fingers would keep their distance
        // and never pinch.
        Assert.Equal(new Vector2(190, 100), apart[1].Position);
        Assert.Equal(new Vector2(10, 0), apart[1].Delta);
        // Read after a later Update, so the earlier result must still hold its own positions.
        Assert.Equal(80f, Vector2.Distance(both[0].Position, both[1].Position));
        Assert.Equal(100f, Vector2.Distance(apart[0].Position, apart[1].Position));
        var released = e.Update(new(90, 100), true, false);
        // Letting go of the second finger ends that touch alone; the first is still held.
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], released.Select(t => t.Phase));
    }

    [Fact]
    public void ReadingATouchThatIsNotThereSaysHowManyThereAre()
    {
        var state = new InputState();
        state.SetTouches([new Touch(0, TouchPhase.Began, Vector2.Zero, Vector2.Zero)]);
        Assert.Equal(1, state.TouchCount);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => state.GetTouch(1));
        Assert.Contains("1 touching", ex.Message);
    }
}
