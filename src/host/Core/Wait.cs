namespace Host;

/// <summary>
/// What a <see cref="TimedRoutine"/> yields to pause. Yielding null is the same as <see cref="NextFrame"/>;
/// yielding another routine waits until that routine has ended.
/// A wait of t seconds that begins in frame F resumes in the routine phase of the first later frame at
/// which the seconds counted since F reach t (within 1e-6 s, so sums of frame times such as ten times 0.1
/// count as 1).
/// </summary>
public sealed class Wait
{
    internal enum Kind { NextFrame, EndOfFrame, ScaledSeconds, RealSeconds, Until }

    internal Kind WaitKind { get; }
    internal double Duration { get; }
    internal Func<bool>? Condition { get; }

    private Wait(Kind kind, double seconds = 0, Func<bool>? condition = null)
    {
        WaitKind = kind;
        Duration = seconds;
        Condition = condition;
    }

    public static readonly Wait NextFrame = new(Kind.NextFrame);

    /// <summary>Resumes after all frame steps, routines and rendering of the current frame.</summary>
    public static readonly Wait EndOfFrame = new(Kind.EndOfFrame);

    /// <summary>Seconds of scaled game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.ScaledSeconds, seconds);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    /// <summary>Checked in the routine phase of every later frame until the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition);

    internal const double Tolerance = 1e-6;
}
