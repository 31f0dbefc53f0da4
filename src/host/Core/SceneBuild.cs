using System.Diagnostics;

namespace Host;

/// <summary>
/// A scene being built beside the active one. Its objects are owned by <see cref="Scene"/>, which nothing
/// draws or steps; its components wait in <see cref="Components"/>, uncreated, until the whole build is
/// done and the host adopts the scene, so their creation handlers still all run before any start handler.
/// </summary>
internal sealed class SceneBuild
{
    private readonly IEnumerator<SceneStep> _steps;
    private Task? _waitingFor;

    public SceneBuild(int index, SceneList.Entry entry, GameHost host)
    {
        Scene = new Scene(index, entry.Name);
        StepsExpected = entry.Steps;
        Operation = new SceneLoadOperation(index, entry.Name);
        _steps = entry.Build(host).GetEnumerator();
    }

    public Scene Scene { get; }
    public SceneLoadOperation Operation { get; }
    public List<Component> Components { get; } = new();
    public int StepsExpected { get; }
    public int StepsDone { get; private set; }
    public bool Finished { get; private set; }
    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    /// <summary>Share of the declared steps done; held below 1 until the scene is in place.</summary>
    public float Progress => StepsDone < StepsExpected ? StepsDone / (float)StepsExpected : 0.99f;

    /// <summary>All the declared steps are done: what is left is the builder's tail, which runs at once.</summary>
    public bool OnLastStretch => StepsDone >= StepsExpected;

    /// <summary>Whether the build waits for work off the frame thread that has not finished yet.</summary>
    public bool Waiting => _waitingFor is { IsCompleted: false };

    /// <summary>
    /// Runs one step (or collects the off-thread work the last step handed over). Exceptions of the builder
    /// and of its off-thread work come out of here for the scene manager to report.
    /// </summary>
    public void Advance()
    {
        if (_waitingFor != null)
        {
            var work = _waitingFor;
            _waitingFor = null;
            work.GetAwaiter().GetResult();
            StepsDone++;
            return;
        }
        if (!_steps.MoveNext())
        {
            Finished = true;
            _steps.Dispose();
            return;
        }
        if (_steps.Current.Work is { } task) _waitingFor = task;
        else StepsDone++;
    }

    /// <summary>Waits for off-thread work in place: for loads that must finish within one call.</summary>
    public void BlockOnWork() => _waitingFor?.Wait();
}
