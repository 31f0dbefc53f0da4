namespace Host;

/// <summary>
/// The presses and releases of one button in the order the window system reported them, handed out one
/// state per frame. A press and a release that both fall between two frames (a touchpad tap, a quick
/// click) would otherwise leave the button up in both frames and never reach the interface; queued, they
/// arrive as one frame down and the next frame up. With nothing queued the device's own state holds.
/// </summary>
public sealed class ButtonTransitionQueue
{
    private readonly Queue<bool> _pending = new();

    /// <summary>The state handed out last.</summary>
    public bool Reported { get; private set; }

    /// <summary>A transition the window system reported: true for a press, false for a release.</summary>
    public void Add(bool down) => _pending.Enqueue(down);

    /// <summary>
    /// The state for this frame: the oldest queued transition that changes what was handed out last, or
    /// <paramref name="current"/>, the device's state now, when none is waiting.
    /// </summary>
    public bool Next(bool current)
    {
        while (_pending.Count > 0)
        {
            bool down = _pending.Dequeue();
            if (down == Reported) continue; // a repeat changes nothing
            Reported = down;
            return down;
        }
        Reported = current;
        return current;
    }
}
