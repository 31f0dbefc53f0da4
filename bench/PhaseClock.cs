using Host;

namespace Bench;

/// <summary>
/// Processor time the frame thread spends in each phase of the frame, so a slower frame can be put down to the
/// game's own work (physics, frame steps, routines) or to drawing (the render phase: the renderer and the
/// graphics driver's work on this thread). Reads the thread's clock at each phase change and allocates nothing.
/// </summary>
public sealed class PhaseClock
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly double[] _ms = new double[Phases.Length];
    private readonly GameHost _host;
    private readonly Action<FramePhase> _onPhase;
    private int _phase = -1;
    private double _mark;

    public PhaseClock(GameHost host)
    {
        _host = host;
        _onPhase = OnPhase;
    }

    public void Start() => _host.PhaseStarted += _onPhase;

    /// <summary>Closes the frame's last phase; call after each frame.</summary>
    public void EndFrame()
    {
        if (_phase >= 0) _ms[_phase] += CpuClock.ThreadNow() - _mark;
        _phase = -1;
    }

    public void Stop()
    {
        EndFrame();
        _host.PhaseStarted -= _onPhase;
    }

    /// <summary>Milliseconds per frame spent drawing (the render phase) and in all the other phases.</summary>
    public (double Game, double Render) PerFrame(int frames)
    {
        double render = _ms[(int)FramePhase.Render];
        return ((_ms.Sum() - render) / Math.Max(1, frames), render / Math.Max(1, frames));
    }

    /// <summary>Milliseconds per frame of one phase.</summary>
    public double PerFrame(FramePhase phase, int frames) => _ms[(int)phase] / Math.Max(1, frames);

    private void OnPhase(FramePhase phase)
    {
        double now = CpuClock.ThreadNow();
        if (_phase >= 0) _ms[_phase] += now - _mark;
        _mark = now;
        _phase = (int)phase;
    }
}
