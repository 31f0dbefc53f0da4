using App.Scenes;
using Game;
using Host;

namespace App.Tests.Levels;

/// <summary>
/// Once a scene is running, its frames allocate nothing: no garbage for the collector to stop the game for in
/// the middle of a race. Counted exactly on the frame thread, phase by phase, the physics step included, from
/// the end of the first second: the opening shot, the hand-over and its countdown, the "GO" and the 3, 2, 1
/// pop-ups coming and going, the release of a lap race's grid, the traffic's first crashes, cars first meeting
/// and, in the police chase, the first catches and the racers brought out after them.
/// </summary>
[Collection(nameof(SteadyFrameAllocationTests))]
public sealed class SteadyFrameAllocationTests
{
    private const int WarmupFrames = 60, MeasuredFrames = 2400;

    [Theory]
    [InlineData(ChaseLevel.SceneName, 0)]
    [InlineData(ChaseLevel.SceneName, 1)] // the player as the police: the clock, pop-ups and racer count
    [InlineData("CircuitRace", 0)]
    [InlineData("NightChase", 0)]
    [InlineData(Showroom.SceneName, 0)]
    [InlineData("Garage", 0)]
    [InlineData("Maps", 0)]
    public void ARunningScenesFramesAllocateNothing(string scene, int car)
    {
        var first = Measure(scene, car);
        if (first == null) return;
        // The thread's count can pick up a few kilobytes while other threads of the test process allocate (seen
        // on heavily loaded machines, with no collection and no component started). The same seeded run made
        // again on a fresh host repeats everything the game itself allocates, so only a second count decides.
        var again = Measure(scene, car);
        Assert.True(again == null, $"{again}; the first run too: {first}");
    }

    /// <summary>What the scene's measured frames allocated on the frame thread, or null when they allocated nothing.</summary>
    private static string? Measure(string scene, int car)
    {
        var host = new GameHost();
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, car);
        host.Scenes.Load(host.Scenes.List.IndexOf(scene));
        host.StepFrames(WarmupFrames);
        Assert.Equal(scene, host.Scenes.ActiveName);

        var spawner = host.FindFirst<SpawnManager>();
        int racersBefore = spawner?.RacerCounter ?? 0;
        var meter = new PhaseMeter(host);
        for (int i = 0; i < MeasuredFrames; i++) meter.Step(1f / 60f);

        Assert.Equal(0, host.HandlerFailures);
        // The police chase's measured frames must hold a catch and the racer brought out after it.
        if (car == 1) Assert.True(spawner!.RacerCounter > racersBefore, $"no racer was brought out in the measured frames (racer {racersBefore} throughout)");
        return meter.Total == 0 ? null : $"{scene} (car {car}) allocated {meter.Total} B over {MeasuredFrames} frames: {meter.Describe()}";
    }

    /// <summary>Bytes the frame thread allocated in each phase of the frame, and on which frames.</summary>
    private sealed class PhaseMeter
    {
        private readonly GameHost _host;
        private readonly long[] _byPhase = new long[Enum.GetValues<FramePhase>().Length];
        private readonly List<int> _frames = new();
        private FramePhase _phase;
        private long _mark;
        private int _frame;

        public PhaseMeter(GameHost host)
        {
            _host = host;
            host.PhaseStarted += OnPhase;
        }

        public long Total => _byPhase.Sum();

        public void Step(float dt)
        {
            long before = Total;
            _phase = FramePhase.Input;
            _mark = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(dt);
            OnPhase(FramePhase.Input);
            if (Total > before && _frames.Count < 10) _frames.Add(_frame);
            _frame++;
        }

        private void OnPhase(FramePhase next)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            _byPhase[(int)_phase] += now - _mark;
            _phase = next;
            _mark = GC.GetAllocatedBytesForCurrentThread();
        }

        public string Describe() =>
            string.Join(", ", Enum.GetValues<FramePhase>().Where(p => _byPhase[(int)p] > 0)
                .Select(p => $"{p} {_byPhase[(int)p]} B")) + $"; first on frames {string.Join(" ", _frames)}";
    }
}

/// <summary>Runs the allocation counts on their own, not beside other tests loading the machine and the runtime.</summary>
[CollectionDefinition(nameof(SteadyFrameAllocationTests), DisableParallelization = true)]
public sealed class SteadyFrameAllocationCollection;
