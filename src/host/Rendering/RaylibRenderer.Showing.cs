using Raylib_cs;

namespace Host;

/// <summary>
/// Showing a drawn frame. On a driver that draws on the processor, showing a frame first waits for its raster
/// threads to finish the picture, then copies it to the window, and this thread can do nothing else meanwhile.
/// A window that runs uncapped can leave that for the start of the next frame's drawing: the raster threads
/// finish the picture while the game works out the next frame and the renderer gathers what it will draw, and
/// what is left of the wait is shorter.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Each frame is shown when the next one starts drawing, or when anything else draws in the window first
    /// (see <see cref="ShowPendingFrame"/>), rather than at the end of its own; only on a driver that draws on
    /// the processor. For a window without a frame-rate cap: the window library paces frames only when it
    /// shows them itself.
    /// </summary>
    public bool ShowsFramesLate { get; set; }

    /// <summary>A frame drawn and handed to the driver that has not been shown yet.</summary>
    public bool FramePending { get; private set; }

    // The pending frame's lens flares, their test pixels worked out, to be read from its depth before it is shown.
    private bool _flaresUntested;

    private bool LeavesFramesForLater => ShowsFramesLate && HandsOverMidFrame;

    // Either way the window reads its events now, so the next frame's game work sees the input made up to here.
    private void EndFrame(bool showLater)
    {
        if (!showLater)
        {
            KeyTaps.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        HandOver();
        FramePending = true;
        KeyTaps.ReadEvents();
    }

    /// <summary>
    /// Shows the frame left for later, once its lens flares have been tested against its depth; nothing when
    /// no frame is waiting. Called before anything else draws in the window: the next frame, a screenshot, a
    /// rehearsal, the ad card, a switch to or from full screen.
    /// </summary>
    public void ShowPendingFrame()
    {
        if (!FramePending) return;
        FramePending = false;
        if (_flaresUntested) TestPendingFlares();
        Raylib.SwapScreenBuffer();
    }

    private void TestPendingFlares()
    {
        _flaresUntested = false;
        try
        {
            ReadFlareDepths();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // As a failed draw: said once, and the frame is shown all the same.
            if (_reported.Add(e.GetType().Name + e.Message)) _host.Log.Error($"testing the lens flares failed: {e}");
        }
    }
}
