namespace Host;

/// <summary>How a video of the video network ended, reported to the caller of its show.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
