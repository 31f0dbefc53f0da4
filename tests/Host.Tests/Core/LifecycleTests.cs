/*
 * Checks the life of objects and components: creation, start, routines, scheduled calls,
 * activation and destruction. Small private components log their handlers or count their steps,
 * and the tests step the host and compare the log. Creation handlers wait until a scene or
 * template has been built, start handlers run in the next frame's Start phase, and most removals
 * settle during a step. Some tests also measure allocated bytes, after a first round that warms up
 * the same path. The last class checks that a template can be read without placing anything in the
 * scene.
 */
using System.Collections;
using System.Numerics;
using Host;

namespace Host.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Copies its value in the creation handler, so a test can tell whether that handler ran before
    /// or after the value was assigned. A result of -1 means it has not run.
    /// </summary>
    private sealed class Configured : Component
    {
        public int DesignerValue;
        public int SeenAtCreate = -1;
        public CallLog Calls = new();
        protected override void OnCreate()
        {
            SeenAtCreate = DesignerValue;
            Calls.Add($"{Owner.Name}.create");
        }
        protected override void OnStart() => Calls.Add($"{Owner.Name}.start");
    }

    [Fact]
    public void EveryCreationHandlerOfASceneRunsBeforeAnyStartHandlerAndSeesDesignerValues()
    {
        var host = new GameHost();
        var log = new CallLog();
        host.Scenes.List = new SceneList().Add("level", h =>
        {
            for (int i = 0; i < 3; i++)
            {
                // AddComponent returns before the value is assigned, so creation handlers have to
                // wait for the whole level to be built; otherwise SeenAtCreate would be 0.
                var c = h.CreateObject($"o{i}").AddComponent<Configured>();
                c.Calls = log;
                c.DesignerValue = 10 + i;
            }
        });

        host.Scenes.Load("level");
        host.Step(1f / 60f);

        Assert.Equal(new[] { "o0.create", "o1.create", "o2.create", "o0.start", "o1.start", "o2.start" }, log.Calls);
        Assert.Equal(new[] { 10, 11, 12 }, host.FindAll<Configured>().Select(c => c.SeenAtCreate));
    }

    [Fact]
    public void ACloneRunsItsCreationHandlersBeforeTheCloneCallReturns()
    {
        var host = new GameHost();
        var template = new ObjectTemplate("car", root =>
        {
            // As in a scene, the values are assigned after AddComponent, on the root and on a
            // child, and both handlers must see them.
            root.AddComponent<Configured>().DesignerValue = 7;
            root.CreateChild("wheel").AddComponent<Configured>().DesignerValue = 8;
        });

        var clone = template.Clone(host, new Vector3(1, 2, 3), Quaternion.Identity);

        Assert.Equal(7, clone.GetComponent<Configured>()!.SeenAtCreate);
        Assert.Equal(8, clone.GetChild(0).GetComponent<Configured>()!.SeenAtCreate);
        Assert.Equal(new Vector3(1, 2, 3), clone.Position);
        // Cloning runs creation handlers only; the start handler waits for a frame.
        Assert.False(clone.GetComponent<Configured>()!.IsStarted);
    }

    /// <summary>
    /// Clones another object from inside its own start handler, to test what happens to things made
    /// during the Start phase.
    /// </summary>
    private sealed class Spawner : Component
    {
        public readonly List<string> Calls = new();
        public ObjectTemplate? Car;

        protected override void OnStart()
        {
            Calls.Add("spawner.start");
            var clone = Car!.Clone(Host);
            // The clone has no start entry yet when Clone returns, so handing it the shared list
            // here is early enough to catch its start.
            clone.GetComponent<Tracker>()!.Calls = Calls;
        }

        protected override void OnFrame() => Calls.Add("spawner.frame");
    }

    private sealed class Tracker : Component
    {
        public List<string> Calls = new();
        protected override void OnStart() => Calls.Add($"{Owner.Name}.start");
        protected override void OnFrame() => Calls.Add($"{Owner.Name}.frame");
    }

    [Fact]
    public void WhatAStartHandlerCreatesStartsInThatSamePhaseBeforeAnyFrameStep()
    {
        var host = new GameHost();
        var spawner = host.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Car = new ObjectTemplate("car", root => root.AddComponent<Tracker>());
        int frameAtStart = -1;
        host.PhaseStarted += p =>
        {
            // Takes the count once, when the first Frame phase begins, before any frame step has
            // added to the list.
            if (p == FramePhase.Frame && frameAtStart < 0) frameAtStart = spawner.Calls.Count;
        };

        host.Step(1f / 60f);

        Assert.Equal(["spawner.start", "car.start", "spawner.frame", "car.frame"], spawner.Calls);
        Assert.Equal(2, frameAtStart); // both starts ran before the frame phase began
    }

    [Fact]
    public void ARoutineRunsItsFirstStepAtOnceAndEndsWithItsObject()
    {
        var host = new GameHost();
        var obj = host.CreateObject("o");
        var c = obj.AddComponent<Configured>();
        int steps = 0;
        // Yields null, which means one step per frame, and never ends by itself.
        IEnumerator Loop()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = c.StartRoutine(Loop());
        Assert.Equal(1, steps);
        host.StepFrames(3);
        // One step at the start and one for each of three frames.
        Assert.Equal(4, steps);

        // The routine has no end of its own, so only the loss of its object can stop it.
        obj.Destroy();
        host.StepFrames(3);
        Assert.Equal(4, steps);
        Assert.False(routine.IsRunning);
    }

    // A countdown's routine and its wait are made while the level loads: the hand-over that starts it makes
    // nothing, and the routine then runs as one started on the spot does.
    [Fact]
    public void ARoutineMadeAheadStartsWithoutAllocatingAndRunsAsOneStartedOnTheSpot()
    {
        var host = new GameHost();
        var c = host.CreateObject("o").AddComponent<Configured>();
        // Both routines reuse this one wait object, so waiting allocates nothing during the
        // measured run.
        var wait = Wait.Seconds(0.05f);
        IEnumerator Count(List<long> steps)
        {
            for (int i = 0; i < 3; i++)
            {
                steps.Add(host.Time.FrameCount);
                yield return wait;
            }
        }
        var onTheSpot = new List<long>();
        // This run gives the frames to compare with, and it also warms up the code before
        // allocations are counted.
        c.StartRoutine(Count(onTheSpot));
        host.StepFrames(12);
        // Room for four entries: the three that are added never make the list grow, which would
        // count as an allocation.
        var ahead = new List<long>(4);
        var routine = c.PrepareRoutine(Count(ahead));
        host.StepFrames(2);
        // Preparing a routine does not run its first step, even when frames go by.
        Assert.Empty(ahead);
        Assert.False(routine.Started);

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.StartRoutine(routine);
        host.StepFrames(12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(routine.Started);
        Assert.False(routine.IsRunning);
        // The two runs begin on different frames, so each is compared by its distance from its own
        // first step.
        Assert.Equal(onTheSpot.Select(f => f - onTheSpot[0]), ahead.Select(f => f - ahead[0]));
        Assert.Equal(3, ahead.Count);
    }

    [Fact]
    public void ARoutineStartsOnceAndOnlyOnItsOwnComponent()
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        var mine = host.CreateObject("a").AddComponent<Configured>();
        var other = host.CreateObject("b").AddComponent<Configured>();
        int steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var routine = mine.PrepareRoutine(Forever());

        // The routine was prepared by the other component, so this is refused and logged. It must
        // stay unstarted, or the proper start below could not work.
        other.StartRoutine(routine);
        Assert.Equal(0, steps);
        Assert.False(routine.Started);
        mine.StartRoutine(routine);
        // The second start is logged and ignored: it must neither take an extra step nor add a
        // second routine.
        mine.StartRoutine(routine);
        host.StepFrames(2);

        Assert.Equal(3, steps); // its first step at the start, one a frame after: started once
        Assert.Equal(1, host.Routines.Count);
        Assert.Contains(capture.Errors, e => e.Contains("start a routine of"));
        Assert.Contains(capture.Errors, e => e.Contains("started a second time"));
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterEveryFrameStep()
    {
        var host = new GameHost();
        var log = new CallLog();
        var first = host.CreateObject("first").AddComponent(new Recorder { Calls = log, Label = "first" });
        host.CreateObject("second").AddComponent(new Recorder { Calls = log, Label = "second" });
        // Gets the start handlers done, so the measured frame logs frame steps alone.
        host.Step(1f / 60f);
        log.Calls.Clear();
        IEnumerator AtEnd()
        {
            yield return Wait.EndOfFrame;
            log.Add("end");
        }
        // Starting it here runs the routine up to its wait; the rest resumes at the end of the
        // next frame, though it belongs to the first of the two components.
        first.StartRoutine(AtEnd());

        host.Step(1f / 60f);

        Assert.Equal(new[] { "first.frame", "second.frame", "end" }, log.Calls);
    }

    [Fact]
    public void DestroyingAnObjectCancelsItsScheduledCallsAndMakesItTestEmpty()
    {
        var host = new GameHost();
        var log = new CallLog();
        var obj = host.CreateObject("o");
        var child = obj.CreateChild("child");
        var r = obj.AddComponent(new Recorder { Calls = log, Label = "r" });
        // The first ping is due after 0.1 seconds and the next 0.1 later, so twelve frames hold
        // two.
        r.ScheduleRepeating(nameof(Recorder.Ping), 0.1f, 0.1f);
        host.StepFrames(12, 1f / 60f); // 0.2 s: two pings

        obj.Destroy();
        // A whole second more would bring about ten further pings if the repeating call had
        // survived its object.
        host.StepFrames(60, 1f / 60f);

        Assert.Equal(2, log.Calls.Count(c => c == "r.ping"));
        Assert.False(obj.IsLive());
        // Destroying the parent takes its child and its components with it, though none of them
        // was destroyed directly.
        Assert.False(child.IsLive());
        Assert.False(r.IsLive());
        Assert.Equal(0, host.Schedule.Count);
        Assert.Null(host.FindFirst<Recorder>());
    }

    [Fact]
    public void CancelledAndUnknownOperationsDoNotRun()
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        var log = new CallLog();
        var r = host.CreateObject("o").AddComponent(new Recorder { Calls = log, Label = "r" });

        r.ScheduleCall(nameof(Recorder.Ping), 0.1f);
        // A name that matches no operation is logged as an error and does not throw.
        r.ScheduleCall("NoSuchOperation", 0.1f);
        Assert.True(r.IsScheduled(nameof(Recorder.Ping)));
        r.CancelScheduled(nameof(Recorder.Ping));
        // Half a second, well past the 0.1-second delay of both calls.
        host.StepFrames(30);

        Assert.DoesNotContain("r.ping", log.Calls);
        Assert.Contains(capture.Errors, e => e.Contains("\"NoSuchOperation\""));
    }

    /// <summary>
    /// Two empty operations, one without a result and one with, so that any allocation measured
    /// comes from the scheduling and not from the work.
    /// </summary>
    private sealed class Quiet : Component
    {
        public void Tick()
        {
        }

        public bool Ready() => true;
    }

    // A crash schedules a call each time: once its operation is looked up, scheduling it makes nothing, whether
    // the operation returns a value or not. An operation that does not exist is reported when it is made ready.
    [Theory]
    [InlineData("Tick", false)]
    [InlineData("Ready", false)]
    [InlineData("NoSuchOperation", true)]
    public void APreparedOperationIsScheduledWithoutAllocatingAndAnUnknownOneIsReportedWhenPrepared(string operation, bool unknown)
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        var quiet = host.CreateObject("o").AddComponent<Quiet>();
        host.Step(1f / 60f);

        quiet.PrepareScheduledCall(operation);
        Assert.Equal(unknown, capture.Errors.Any(e => e.Contains($"\"{operation}\"")));
        // For an unknown name the report made while preparing is the whole test; there is nothing
        // to schedule.
        if (unknown) return;
        // One round of scheduling and cancelling, and two frames to settle it, come before the
        // measurement so that first-use costs are not counted.
        quiet.ScheduleCall(operation, 1f);
        quiet.CancelScheduled();
        host.StepFrames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) quiet.ScheduleCall(operation, 1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Calls with the same name on the same component are kept apart: ten requests leave ten
        // entries.
        Assert.Equal(10, host.Schedule.Count);
    }

    /// <summary>Operations of every shape the scheduler calls by name: private, a base class's, one with a result.</summary>
    private class Retrier : Recorder
    {
        public int Tries;
        public int TriesWanted = 3;

        /// <summary>
        /// Schedules itself again from inside its own call until the wanted number is reached. With
        /// 3 wanted, tries 1 and 2 each ask for another and try 3 does not.
        /// </summary>
        protected void Retry()
        {
            Calls.Add($"{Label}.retry{++Tries}");
            if (Tries < TriesWanted) ScheduleCall(nameof(Retry), 0.05f);
        }

        public bool Check()
        {
            Calls.Add($"{Label}.check");
            return true;
        }
    }

    private sealed class DerivedRetrier : Retrier
    {
        /// <summary>
        /// Private and never called directly: it can be reached only by its name through the
        /// scheduler.
        /// </summary>
        private void Mark() => Calls.Add($"{Label}.mark");
    }

    [Theory]
    [InlineData("Retry", new[] { "r.retry1", "r.retry2", "r.retry3" })]
    [InlineData("Ping", new[] { "r.ping" })]
    [InlineData("Check", new[] { "r.check" })]
    [InlineData("Mark", new[] { "r.mark" })]
    public void ScheduledOperationsRunByNameOnTheObjectThatAskedAndAgainWhenTheyAskAgain(string operation, string[] expected)
    {
        var host = new GameHost();
        var log = new CallLog();
        var first = host.CreateObject("a").AddComponent(new DerivedRetrier { Calls = log, Label = "r" });
        // With one try wanted it does not schedule itself again, so it adds exactly one entry to
        // the log.
        var other = host.CreateObject("b").AddComponent(new Retrier { Calls = log, Label = "other", TriesWanted = 1 });
        host.Step(1f / 60f);
        log.Calls.Clear();

        first.ScheduleCall(operation, 0.05f);
        // A second is ample for three retries of 0.05 seconds each, so nothing is left waiting
        // when the next calls are made.
        host.StepFrames(60);
        // The finished calls' places are used again: a later call on another object must still reach that one only.
        other.ScheduleCall("Retry", 0.05f);
        first.ScheduleCall("Ping", 0.05f);
        // Cancels the call just made on the first object. The call on the other object must
        // survive, though it was scheduled right before.
        first.CancelScheduled("Ping");
        host.StepFrames(30);

        // Frame steps are filtered out, since both components log one in each frame.
        Assert.Equal(expected.Append("other.retry1"), log.Calls.Where(c => !c.EndsWith(".frame", StringComparison.Ordinal)));
        Assert.Equal(0, host.Schedule.Count);
    }

    [Fact]
    public void ActivationCallsEnableAndDisableDownTheHierarchy()
    {
        var host = new GameHost();
        var log = new CallLog();
        var parent = host.CreateObject("p");
        var child = parent.CreateChild("c");
        // The component sits on the child while only the parent is switched, so its entries show
        // that the change is passed down.
        child.AddComponent(new Recorder { Calls = log, Label = "c" });
        host.Step(1f / 60f);
        log.Calls.Clear();

        parent.SetActive(false);
        host.Step(1f / 60f);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        host.Step(1f / 60f);

        // Two frames were run but only one c.frame appears: the child takes no frame step while
        // its parent is inactive. Enabling again does not repeat the start.
        Assert.Equal(new[] { "c.disable", "c.enable", "c.frame" }, log.Calls);
    }

    [Fact]
    public void AComponentAddedWhileDisabledStartsOnlyOnceEnabled()
    {
        var host = new GameHost();
        var log = new CallLog();
        var r = host.CreateObject("o").AddComponent(new Recorder { Calls = log, Label = "r" });
        r.Enabled = false;
        // Frames passing while it is disabled must not use up its start; that comes in the first
        // frame after it is enabled.
        host.StepFrames(3);
        Assert.DoesNotContain("r.start", log.Calls);

        r.Enabled = true;
        host.Step(1f / 60f);
        Assert.Equal(1, log.Calls.Count(c => c == "r.start"));
    }

    /// <summary>A run-wide object's second copy: its creation handler removes it before anything else on it runs.</summary>
    private sealed class OnlyOne : Recorder
    {
        protected override void OnCreate()
        {
            // Logs the creation first, so copy.create is in the list even though the object is
            // gone right after.
            base.OnCreate();
            // The search can return this component as well, so it leaves itself out, along with
            // any that are already destroyed. DestroyNow acts inside the handler instead of
            // waiting for the Structure phase.
            if (Host.FindAll<OnlyOne>().Any(o => o != this && !o.IsDestroyed)) Host.DestroyNow(Owner);
        }
    }

    [Fact]
    public void AnObjectDestroyedNowFromItsCreationHandlerDuringAnInFrameLoadGetsNoOtherMoment()
    {
        var calls = new CallLog();
        var host = new GameHost();
        host.Scenes.List = new SceneList()
            .Add("a", h => h.KeepAcrossScenes(h.CreateObject("keeper").AddComponent(new OnlyOne { Calls = calls, Label = "first" }).Owner))
            .Add("b", h =>
            {
                var copy = h.CreateObject("copy");
                copy.AddComponent(new OnlyOne { Calls = calls, Label = "copy" });
                // Sits on the same object behind the one that destroys it, so even its creation
                // handler must not run.
                copy.AddComponent(new Recorder { Calls = calls, Label = "sibling" });
            });
        host.Scenes.Load(0);
        host.Step(1f / 60f);
        // The phase event comes in every frame; the flag keeps the second scene from being loaded
        // again each time.
        bool asked = false;
        host.PhaseStarted += p =>
        {
            if (p != FramePhase.Frame || asked) return;
            asked = true;
            // Asks for the load in the middle of a frame, at the start of the Frame phase, rather
            // than between steps.
            host.Scenes.Load(1);
        };
        host.StepFrames(3);

        // The first keeper's entries are filtered out. No entry from the sibling is left, and the
        // copy has neither a start nor a frame step.
        Assert.Equal(["copy.create", "copy.destroy"], calls.Calls.Where(c => !c.StartsWith("first")));
        Assert.Null(host.FindObject("copy"));
        Assert.True(host.FindObject("keeper").IsLive());
    }
}

/// <summary>
/// Checks that Peek reads a template's values and leaves the running host as it was, while Clone
/// still gives a real component with the same values.
/// </summary>
public class TemplatePeekTests
{
    private sealed class Paint : Component
    {
        public int carNum;
        /// <summary>
        /// Static, so it counts over the whole process; the test compares it with an earlier
        /// reading instead of zero.
        /// </summary>
        public static int Created;
        protected override void OnCreate() => Created++;
    }

    [Fact]
    public void PeekReadsDesignerValuesWithoutCloningIntoTheScene()
    {
        var host = new GameHost();
        var template = new ObjectTemplate("police car", root => root.AddComponent<Paint>().carNum = 3);
        int createdBefore = Paint.Created;

        Assert.Equal(3, template.Peek<Paint>()!.carNum);
        // Asking for a type the template does not have gives null and does not throw.
        Assert.Null(template.Peek<UiText>());

        // Peeking must not leave another host as the current one.
        Assert.Same(host, GameHost.Current);
        // Inactive objects are searched too, so a hidden copy left in the scene would be found.
        Assert.Null(host.FindFirst<Paint>(includeInactive: true));
        // An unchanged count shows that peeking ran no creation handler.
        Assert.Equal(createdBefore, Paint.Created);
        Assert.Equal(3, template.Clone(host).GetComponent<Paint>()!.carNum);
    }
}
