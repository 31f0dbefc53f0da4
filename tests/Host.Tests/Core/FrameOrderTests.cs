/*
 * Pins down the order of work within a frame and who takes part in it. Recorder components write
 * their moments to a shared CallLog, which can also watch the host and add phase names, and the
 * tests compare the whole list. Because creation and start handlers write there too, the log is
 * cleared before the part that matters. Two further tests cover the number of physics steps per
 * frame and a handler that throws.
 */
using System.Collections;
using Host;

namespace Host.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsItsPhasesAndMomentsInTheWrittenOrder()
    {
        var host = new GameHost();
        var log = new CallLog();
        var obj = host.CreateObject("a");
        var a = obj.AddComponent(new Recorder { Calls = log, Label = "a" });
        // The routine is started from a's start handler and runs to its first wait there, so
        // routine.1 falls between a.start and b.start.
        a.StartRoutineOnStart = r => Steps(r, log);
        obj.AddComponent(new Recorder { Calls = log, Label = "b" });
        // A delay of zero does not run the call at once: it waits for the Routines phase of the
        // first frame.
        a.ScheduleCall(nameof(Recorder.Ping), 0f);
        // Drops what was logged while the components were added, so the expected list can begin
        // with the first phase.
        log.Calls.Clear();
        log.Watch(host);

        host.Step(1f / 60f);
        host.Step(1f / 60f);

        Assert.Equal(new[]
        {
            "[Input]", "[Physics]", "[Start]", "a.start", "routine.1", "b.start",
            "[Frame]", "a.frame", "b.frame",
            "[Routines]", "a.ping",
            "[Structure]", "[Render]", "[EndOfFrame]", "routine.2",
            "[Input]", "[Physics]", "[Start]", "[Frame]", "a.frame", "b.frame",
            "[Routines]", "routine.3",
            "[Structure]", "a.disable", "a.destroy", "b.disable", "b.destroy",
            "[Render]", "[EndOfFrame]",
        }, log.Calls);
    }

    /// <summary>Has moments of its own but no frame step.</summary>
    private sealed class Silent : Component
    {
        public CallLog Calls { get; set; } = new();
        protected override void OnStart() => Calls.Add("silent.start");
    }

    /// <summary>Steps through the frame step it inherits.</summary>
    private sealed class Heir : Recorder;

    [Fact]
    public void FrameStepsRunInCreationOrderForEveryTypeWithOneAndSkipTheDestroyed()
    {
        var host = new GameHost();
        var log = new CallLog();
        host.Scenes.List = new SceneList().Add("level", h =>
        {
            var o = h.CreateObject("level");
            // Logs a start but has no frame step, so it must be missing from the lists below
            // without disturbing its neighbours.
            o.AddComponent(new Silent { Calls = log });
            o.AddComponent(new Heir { Calls = log, Label = "scene-heir" });
            o.AddComponent(new Recorder { Calls = log, Label = "scene" });
        });
        // Made before the level is loaded, so its first components step ahead of the scene's.
        // Order follows the creation of each component, not of its object: c is added last and
        // steps last, although it sits on this older object.
        var loose = host.CreateObject("loose");
        loose.AddComponent(new Recorder { Calls = log, Label = "a" });
        loose.AddComponent(new Silent { Calls = log });
        var heir = loose.AddComponent(new Heir { Calls = log, Label = "b" });
        // Without this, loading the level would take the loose object away with the old scene.
        host.KeepAcrossScenes(loose);
        host.Scenes.Load("level");
        loose.AddComponent(new Recorder { Calls = log, Label = "c" });
        // This step gets the start handlers out of the way, so the next one logs frame steps
        // alone.
        host.Step(1f / 60f);
        log.Calls.Clear();

        host.Step(1f / 60f);
        Assert.Equal(["a.frame", "b.frame", "scene-heir.frame", "scene.frame", "c.frame"], log.Calls);

        host.Destroy(heir);
        // The removal is settled in this step, and its disable and destroy entries are cleared
        // before the order is read again.
        host.Step(1f / 60f);
        log.Calls.Clear();
        host.Step(1f / 60f);
        Assert.Equal(["a.frame", "scene-heir.frame", "scene.frame", "c.frame"], log.Calls);
    }

    /// <summary>
    /// Passes through three points of a frame: at once when started, at the end of that frame, and
    /// in the Routines phase of the next.
    /// </summary>
    private static IEnumerator Steps(Recorder owner, CallLog log)
    {
        log.Add("routine.1");
        yield return Wait.EndOfFrame;
        log.Add("routine.2");
        yield return Wait.NextFrame;
        log.Add("routine.3");
        // Called in the Routines phase, but the disable and destroy handlers run only in the
        // Structure phase that follows.
        owner.Owner.Destroy();
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAndStopAtTheCap()
    {
        var host = new GameHost();
        // Returns the difference in the step count, so the cases can share one host. The time
        // scale stays as the last call left it.
        long StepsAfter(float dt, float scale, int frames)
        {
            long before = host.Physics.StepCount;
            host.Time.TimeScale = scale;
            host.StepFrames(frames, dt);
            return host.Physics.StepCount - before;
        }

        Assert.Equal(60, StepsAfter(1f / 60f, 1f, 60));
        Assert.Equal(0, StepsAfter(1f / 60f, 0f, 60));
        // Sixty frames at 0.05 speed make 0.05 seconds of scaled time, which is three steps of a
        // sixtieth.
        Assert.Equal(3, StepsAfter(1f / 60f, 0.05f, 60));
        // A one-second hitch runs at most the capped number of steps and drops the rest.
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame, StepsAfter(1f, 1f, 1));
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        var log = new CallLog();
        // Created before the good one, so its exception comes first in each frame and would stop
        // the other if it were not caught.
        host.CreateObject("bad").AddComponent<Thrower>();
        host.CreateObject("good").AddComponent(new Recorder { Calls = log, Label = "good" });

        host.StepFrames(2);

        Assert.Equal(2, log.Calls.Count(c => c == "good.frame"));
        // Two failures in two frames: a component that throws is still called in the next frame.
        Assert.Equal(2, host.HandlerFailures);
        Assert.Contains(capture.Errors, e => e.Contains("frame handler of Thrower") && e.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
