namespace Host;

/// <summary>The phases of one frame, in the order <see cref="GameHost.Step"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>1. The frame's clocks advance and input is sampled.</summary>
    Input,
    /// <summary>2. Fixed physics steps from an accumulator of scaled time, each followed by its contact and trigger reports.</summary>
    Physics,
    /// <summary>3. Start handlers of components that have not started yet.</summary>
    Start,
    /// <summary>4. Frame steps, in creation order.</summary>
    Frame,
    /// <summary>5. Scheduled calls, then routines, whose waits are over.</summary>
    Routines,
    /// <summary>6. Destroys are applied and a pending scene load is swapped in.</summary>
    Structure,
    /// <summary>7. Cameras render (before-render, draw, after-render).</summary>
    Render,
    /// <summary>8. Routines waiting for the end of the frame resume.</summary>
    EndOfFrame,
}
