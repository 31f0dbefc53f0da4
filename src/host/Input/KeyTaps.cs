using Raylib_cs;

namespace Host;

/// <summary>
/// Keys pressed since the window last read its events. The window keeps a queue of presses besides the key
/// states: a tap whose press and release both fall between two reads (a frame slower than the tap) leaves
/// no trace in the states, but its press is in the queue. Refilled after every read of the events, so a tap
/// counts in exactly one frame.
/// </summary>
public sealed class KeyTaps
{
    // The window's queue holds at most a few presses; this bounds the drain should it ever not end.
    private const int MostPerRead = 64;
    private static readonly Func<int> NextQueuedPress = Raylib.GetKeyPressed;
    private readonly bool[] _tapped = new bool[512];

    /// <summary>The taps of the window's keyboard.</summary>
    public static KeyTaps Window { get; } = new();

    /// <summary>Forgets the last read's taps and takes the new ones from <paramref name="nextPressed"/> until it gives 0.</summary>
    public void Refill(Func<int> nextPressed)
    {
        Array.Clear(_tapped);
        for (int i = 0; i < MostPerRead; i++)
        {
            int key = nextPressed();
            if (key == 0) return;
            if ((uint)key < (uint)_tapped.Length) _tapped[key] = true;
        }
    }

    public bool Tapped(int key) => (uint)key < (uint)_tapped.Length && _tapped[key];

    /// <summary>Whether <paramref name="key"/> went down since the window last read its events, however briefly.</summary>
    public static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Window.Tapped((int)key);

    /// <summary>
    /// Ends a drawn frame, where the window reads its events, and takes that read's taps: every end of a frame
    /// goes through here, so no read's taps are missed.
    /// </summary>
    public static void EndDrawing()
    {
        Raylib.EndDrawing();
        Window.Refill(NextQueuedPress);
    }

    /// <summary>
    /// Reads the window's events and takes that read's taps, for the end of a frame that is shown later
    /// (see <see cref="RaylibRenderer.ShowsFramesLate"/>) and so does not go through <see cref="EndDrawing"/>.
    /// </summary>
    public static void ReadEvents()
    {
        Raylib.PollInputEvents();
        Window.Refill(NextQueuedPress);
    }
}
