/*
 * Drives scene builders that yield SceneStep values and checks what a player would see between
 * steps. MenuAndLevel puts a host in the menu with a step budget of zero, so each frame advances
 * the level builder by one step. Tests then start a load, step frames, and compare progress, the
 * active scene and the handler calls that Probe writes to one static list. Because that list is
 * shared by every host here, MenuAndLevel must clear it after the menu has started.
 */
using Host;

namespace Host.Tests.Core;

/// <summary>Scenes built in steps: progress from the work done, the old scene live until the new one is in place, failures left behind.</summary>
public class SteppedLoadTests
{
    private sealed class Probe : Component
    {
        public string? Label;
        public string? LabelAtCreate;
        public static readonly List<string> Events = new();
        protected override void OnCreate()
        {
            // Copies Label as it stands when creation runs. Level sets it only after its last
            // yield, so a non-null copy proves that creation waited for the whole build.
            LabelAtCreate = Label;
            Events.Add($"create {Owner.Name}");
        }
        protected override void OnStart() => Events.Add($"start {Owner.Name}");
        protected override void OnFrame() => Events.Add($"frame {Owner.Name}");
    }

    /// <summary>A level of four steps; <paramref name="failAt"/> throws in that step.</summary>
    private static IEnumerable<SceneStep> Level(GameHost host, int failAt, List<string> log)
    {
        // Kept in a local across the yields so that the code after the loop can still change this
        // first piece.
        var first = host.CreateObject("piece 1").AddComponent<Probe>();
        log.Add("step 1");
        yield return SceneStep.Done;
        for (int step = 2; step <= 4; step++)
        {
            if (step == failAt) throw new InvalidOperationException("the road mesh is broken");
            host.CreateObject($"piece {step}").AddComponent<Probe>();
            log.Add($"step {step}");
            yield return SceneStep.Done;
        }
        // Runs when the builder is resumed after its fourth yield. Progress reaches 1 only once
        // this tail has finished and the scene is swapped in.
        first.Label = "set in the last step";
    }

    /// <summary>
    /// The default failAt of 0 matches no step, since the loop in Level counts from 2 to 4.
    /// </summary>
    private static (GameHost Host, MemoryLogSink Log, List<string> Steps) MenuAndLevel(int failAt = 0)
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        var steps = new List<string>();
        host.Scenes.List = new SceneList()
            .Add("menu", h => h.CreateObject("menu").AddComponent<Probe>())
            .Add("level", 4, h => Level(h, failAt, steps));
        host.Scenes.StepBudgetMilliseconds = 0;
        host.Scenes.Load(0);
        // Lets the menu's create, start and first frame events happen now, so the Clear below
        // removes them and later assertions see only what follows.
        host.Step(1f / 60f);
        Probe.Events.Clear();
        return (host, capture, steps);
    }

    [Fact]
    public void ProgressRisesWithTheStepsAndReachesOneOnlyWhenTheSceneIsInPlace()
    {
        var (host, _, steps) = MenuAndLevel();
        int renders = 0;
        // Counts rendered frames: five steps must give five renders, so loading never costs a
        // frame here.
        host.PhaseStarted += p => { if (p == FramePhase.Render) renders++; };

        var op = host.Scenes.LoadAsync(1)!;
        var seen = new List<(float Progress, bool Done, string Scene, int Steps)>();
        for (int frame = 0; frame < 5; frame++)
        {
            host.Step(1f / 60f);
            seen.Add((op.Progress, op.IsDone, host.Scenes.ActiveName, steps.Count));
        }

        // Progress is steps done over the 4 declared in the scene list: 1/4, 2/4, 3/4, then 1 in
        // the frame that also makes the level active. The fifth frame changes nothing.
        Assert.Equal(new[]
        {
            (0.25f, false, "menu", 1), (0.5f, false, "menu", 2), (0.75f, false, "menu", 3), (1f, true, "level", 4), (1f, true, "level", 4),
        }, seen);
        Assert.Equal(5, renders);
        Assert.False(op.Failed);
    }

    [Fact]
    public void TheOldSceneRunsWhileTheNewOneIsBuiltOutOfSightAndUncreated()
    {
        var (host, _, _) = MenuAndLevel();
        host.Scenes.LoadAsync(1);
        // Three frames do three of the four steps, so pieces exist in the builder but must not be
        // found in the host.
        host.StepFrames(3);

        Assert.Equal(new[] { "frame menu", "frame menu", "frame menu" }, Probe.Events);
        Assert.Null(host.FindFirst<Probe>(includeInactive: true)!.Label); // the menu's own probe
        Assert.Null(host.FindObject("piece 1"));

        Probe.Events.Clear();
        // This frame does the fourth step. The menu still gets its frame call in it, which is why
        // "frame menu" comes first in the expected list.
        host.Step(1f / 60f);
        host.Step(1f / 60f);

        // Every creation handler of the new scene ran before any of its start handlers, after the whole build.
        Assert.Equal(
            ["frame menu", "create piece 1", "create piece 2", "create piece 3", "create piece 4",
             "start piece 1", "start piece 2", "start piece 3", "start piece 4",
             "frame piece 1", "frame piece 2", "frame piece 3", "frame piece 4"],
            Probe.Events);
        Assert.Equal("set in the last step", host.FindObject("piece 1")!.GetComponent<Probe>()!.LabelAtCreate);
        Assert.Equal(0, host.Scenes.PreviousIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABuilderThatThrowsIsLoggedAndThePlayerStaysWhereTheyWere(bool asynchronous)
    {
        // Step 3 throws after pieces 1 and 2 were made, so the single probe found below shows that
        // those two were discarded.
        var (host, log, _) = MenuAndLevel(failAt: 3);
        var menu = host.FindFirst<Probe>()!;
        SceneLoadOperation? failed = null;
        host.Scenes.LoadFailed += op => failed = op;

        if (asynchronous) host.Scenes.LoadAsync(1);
        else host.Scenes.Load(1);
        // More frames than the level has steps, so the asynchronous load has reached its failing
        // step by the end.
        host.StepFrames(6);

        Assert.Equal("menu", host.Scenes.ActiveName);
        Assert.True(menu.IsLive());
        Assert.Single(host.FindAll<Probe>(includeInactive: true));
        Assert.DoesNotContain(Probe.Events, e => e.StartsWith("create", StringComparison.Ordinal));
        Assert.NotNull(failed);
        Assert.True(failed!.Failed && failed.IsDone);
        Assert.Contains("the road mesh is broken", failed.FailureReason);
        Assert.Contains(log.Errors, e => e.Contains("building scene \"level\" failed", StringComparison.Ordinal)
                                         && e.Contains("staying in scene \"menu\"", StringComparison.Ordinal));
        Assert.Null(host.Scenes.Loading);
    }

    [Fact]
    public void WorkHandedOffTheFrameThreadHoldsTheLoadWhileFramesGoOn()
    {
        var host = new GameHost();
        // Stands for outside work that finishes only when the test calls SetResult, so no timing
        // is involved.
        var work = new TaskCompletionSource();
        host.Scenes.List = new SceneList()
            .Add("menu", h => h.CreateObject("menu").AddComponent<Probe>())
            .Add("level", 2, h => MeshesOffThread(h, work.Task));
        host.Scenes.StepBudgetMilliseconds = 0;
        host.Scenes.Load(0);

        var op = host.Scenes.LoadAsync(1)!;
        host.StepFrames(10);
        Assert.Equal(("menu", false), (host.Scenes.ActiveName, op.IsDone));
        // One of the two declared steps is done, giving 1/2. The wait on the task holds progress
        // there through all ten frames.
        Assert.Equal(0.5f, op.Progress);

        work.SetResult();
        host.StepFrames(2);
        Assert.Equal(("level", true, 1f), (host.Scenes.ActiveName, op.IsDone, op.Progress));
    }

    private static IEnumerable<SceneStep> MeshesOffThread(GameHost host, Task meshes)
    {
        host.CreateObject("road");
        yield return SceneStep.Done;
        yield return SceneStep.After(meshes);
        host.CreateObject("road mesh");
    }

    [Fact]
    public void AnImmediateLoadOvertakesAnAsynchronousOne()
    {
        var (host, _, _) = MenuAndLevel();
        var op = host.Scenes.LoadAsync(1)!;
        host.Step(1f / 60f);

        // The active name is "menu" before and after this load, so it proves little by itself; the
        // failed operation and the missing piece show that the level was abandoned.
        host.Scenes.Load("menu");
        host.Step(1f / 60f);
        // The level had three steps left, so these frames would have finished it if it were still
        // being built.
        host.StepFrames(5);

        Assert.True(op.Failed);
        Assert.Equal("menu", host.Scenes.ActiveName);
        Assert.Null(host.FindObject("piece 1"));
    }
}
