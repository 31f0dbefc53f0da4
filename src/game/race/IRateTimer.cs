namespace Game;

/// <summary>The run-wide timer that says whether enough play time has passed to ask for a rating.</summary>
public interface IRateTimer
{
    bool ready { get; }
}
