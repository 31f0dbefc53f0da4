using System.Runtime;

namespace Host;

/// <summary>
/// Keeps the garbage collector out of a process's first scene load and the frame that first shows it. Early in
/// a process each collection set off by the large-object budget is a full, compacting one: three of them, some
/// 12-17 ms in all, fell inside the first level's cold load. A region without collections, opened with room for
/// what such a load makes, holds them off until the scene is on screen. A load that makes more than the room
/// ends the region early with one ordinary collection, and where no region can be had the load runs as before.
/// </summary>
internal sealed class LoadCollectorPause
{
    /// <summary>Room for what a first load and its first frame make (the first level's cold load: some 20 MB).</summary>
    internal const long Room = 64L * 1024 * 1024;

    private bool _open;
    private bool _endsWithNextFrame;
    private bool _frameUnderWay;

    /// <summary>Whether this pause holds a region without collections now.</summary>
    public bool IsOpen => _open;

    public void Open()
    {
        if (_open || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        try
        {
            _open = GC.TryStartNoGCRegion(Room, Room / 2);
        }
        catch (InvalidOperationException)
        {
            // Another region is open in this process (another host's load): this load runs as any other.
        }
    }

    /// <summary>The scene is in place: the region closes once the next whole frame (its first) has run.</summary>
    public void SceneAdopted()
    {
        if (_open) _endsWithNextFrame = true;
    }

    public void FrameStarted()
    {
        if (_endsWithNextFrame) _frameUnderWay = true;
    }

    public void FrameEnded()
    {
        if (_frameUnderWay) Close();
    }

    public void Close()
    {
        _endsWithNextFrame = _frameUnderWay = false;
        if (!_open) return;
        _open = false;
        // A load that made more than the room has already been collected and the region ended with it.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The region ended on its own (a collection was needed after all): nothing is left to close.
        }
    }
}
