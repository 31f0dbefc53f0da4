using System.Collections;

namespace Host;

/// <summary>
/// A routine owned by a component: a C# iterator that runs in steps and waits between them
/// (see <see cref="Wait"/>). Starting it runs its first step at once. It ends with its last step, when it is
/// stopped, or when its owner's object is destroyed.
/// </summary>
public sealed class TimedRoutine
{
    private readonly IEnumerator _steps;

    internal TimedRoutine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Whether it has been started; a routine made ahead with <see cref="Component.PrepareRoutine"/> waits until it is.</summary>
    public bool Started { get; internal set; }

    internal Wait.Kind WaitKind { get; private set; }
    internal long WaitFrame { get; private set; }
    internal double WaitStart { get; private set; }
    internal double WaitSeconds { get; private set; }
    internal Func<bool>? WaitCondition { get; private set; }
    internal TimedRoutine? WaitFor { get; private set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs one step; returns false once the routine has ended.</summary>
    internal bool Advance(FrameTime time)
    {
        if (!IsRunning) return false;
        if (!Owner.IsLive())
        {
            IsRunning = false;
            return false;
        }
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception e)
        {
            Owner.Host.Log.Error($"routine of {Owner} failed: {e}");
            more = false;
        }
        if (!more)
        {
            IsRunning = false;
            return false;
        }
        Arm(_steps.Current, time);
        return true;
    }

    private void Arm(object? yielded, FrameTime time)
    {
        WaitFrame = time.FrameCount;
        WaitCondition = null;
        WaitFor = null;
        switch (yielded)
        {
            case null:
                WaitKind = Wait.Kind.NextFrame;
                break;
            case Wait w:
                WaitKind = w.WaitKind;
                WaitSeconds = w.Duration;
                WaitCondition = w.Condition;
                WaitStart = w.WaitKind == Wait.Kind.RealSeconds ? time.UnscaledSinceStart : time.SinceStart;
                break;
            case TimedRoutine other:
                WaitKind = Wait.Kind.Until;
                WaitFor = other;
                break;
            default:
                Owner.Host.Log.Error($"routine of {Owner} yielded {yielded.GetType().Name}; waiting one frame instead");
                WaitKind = Wait.Kind.NextFrame;
                break;
        }
    }

    /// <summary>Whether the current wait is over in the routine phase of the current frame.</summary>
    internal bool IsDue(FrameTime time)
    {
        if (time.FrameCount <= WaitFrame) return false;
        return WaitKind switch
        {
            Wait.Kind.NextFrame => true,
            Wait.Kind.ScaledSeconds => time.SinceStart - WaitStart >= WaitSeconds - Wait.Tolerance,
            Wait.Kind.RealSeconds => time.UnscaledSinceStart - WaitStart >= WaitSeconds - Wait.Tolerance,
            Wait.Kind.Until => WaitFor != null ? !WaitFor.IsRunning : SafeCondition(),
            _ => false,
        };
    }

    private bool SafeCondition()
    {
        try
        {
            return WaitCondition!();
        }
        catch (Exception e)
        {
            Owner.Host.Log.Error($"wait condition of {Owner} failed: {e.Message}");
            IsRunning = false;
            return false;
        }
    }
}
