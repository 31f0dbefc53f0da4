using Host;

namespace Game;

/// <summary>The level's ring of checkpoints and its lap count; checkpoints report passing cars to it.</summary>
public sealed class Laps : Component
{
    /// <summary>The checkpoints in driving order; element 0 is the start and finish line.</summary>
    public SceneObject[] checkPoints = [];
    public int maxLaps = 2;
    public UiText? lapsText;

    /// <summary>One pass of checkpoint <paramref name="col"/>; a checkpoint counts only right after the one before it.</summary>
    public void Triggered(SceneObject col, RacerLaps racerLaps)
    {
        int i = Array.IndexOf(checkPoints, col);
        if (i < 0) return;
        if (i == 0)
        {
            racerLaps.CheckpointZeroPassed(col, maxLaps, lapsText);
            return;
        }
        if (racerLaps.lastCheckpoint == checkPoints[i - 1]) racerLaps.CheckpointNonZeroPassed(col, i);
    }
}
