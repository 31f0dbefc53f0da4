using System.Diagnostics;
using App.Scenes;
using Game;
using Host;

namespace Bench;

/// <summary>
/// Simulated frames per second of the headless chase level in racer mode: the player's car (driven by the
/// autopilot), the AI police car and AI racers, with physics, AI drivers, trackers, ranking and HUD.
/// Rounds are repeated until two in a row agree (the compiler has settled), then the settled rate is
/// reported next to the first round's. The same is then run again pinned to one core (taskset), after a
/// whole police level from a cold start, and finally a table of the frame cost for 2 to 66 cars.
/// </summary>
public static class ChaseBench
{
    internal const float FrameTime = 1f / 60f;
    internal const int WarmUpFrames = 600;
    internal const int MeasuredFrames = 3600; // 60 s of game time, inside the race (it lasts over two minutes)
    private const int MaxRounds = 12;
    private const double SettledWithin = 0.03;
    private const double OneCoreAim = 5000, PoliceLevelAimSeconds = 2;
    private static readonly int[] ScalingCars = [2, 6, 18, 34, 66];

    public static int Run(string[] args)
    {
        if (args.Contains("--alloc-types"))
        {
            using var sampler = new AllocationSampler();
            Measure(6, 600);
            Measure(new ChaseLevel.Options(Visuals: false, ExtraRacers: 4), 5000, out _, out var meter, sampler.Start, byPhase: true);
            Console.WriteLine($"chase level, racer mode, 6 cars: {meter.Summary()}; by phase:");
            foreach (string line in meter.PhaseLines()) Console.WriteLine(line);
            Console.WriteLine(meter.WindowLine());
            Console.WriteLine("  sampled by type:");
            sampler.Print();
            return 0;
        }
        if (args.Contains("--scaling"))
        {
            // Sizes may follow ("--scaling 34 66"), to look at a few of them alone, e.g. under a profiler.
            // --cars-apart lets the cars pass through each other: what the same sizes cost without car-to-car contacts.
            int[] sizes = args.SkipWhile(a => a != "--scaling").Skip(1).TakeWhile(a => int.TryParse(a, System.Globalization.CultureInfo.InvariantCulture, out _))
                .Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            RunScaling(sizes.Length > 0 ? sizes : ScalingCars, carsApart: args.Contains("--cars-apart"));
            return 0;
        }
        if (args.Contains("--police-level"))
        {
            RunPoliceLevel("one core");
            RunPoliceLevel("one core", again: true);
            return 0;
        }
        if (args.Contains("--one-core-child") || args.Contains("--all-cores-child"))
        {
            string label = args.Contains("--one-core-child") ? "one core" : "all cores";
            RunPoliceLevel(label);
            RunSettled(label, 6);
            return 0;
        }
        // All cores and one core are measured alike, each in a fresh child after a whole police level. The
        // all-cores figure used to be taken first in this process, a level's worth of compiler work earlier
        // than the pinned one, so the two did not compare like with like.
        RunChild(pinned: false);
        RunBusiest();
        RunChild(pinned: true);
        RunScaling(ScalingCars);
        return 0;
    }

    private static void RunSettled(string label, int cars)
    {
        var rates = new List<double>();
        AllocationMeter? last = null;
        while (rates.Count < MaxRounds)
        {
            rates.Add(Measure(WithCars(cars), MeasuredFrames, out _, out last));
            if (rates.Count >= 3 && Math.Abs(rates[^1] - rates[^2]) <= SettledWithin * rates[^1]) break;
        }
        double settled = (rates[^1] + rates[^2]) / 2;
        string state = Math.Abs(rates[^1] - rates[^2]) <= SettledWithin * rates[^1] ? $"settled after {rates.Count} rounds" : $"not settled in {rates.Count} rounds";
        Console.WriteLine($"chase level, racer mode, {cars} cars, {label}: {settled:0} simulated frames/s ({1e6 / settled:0.0} us/frame; aim {OneCoreAim:0}+ on one core), " +
                          $"first round {rates[0]:0}, {state}; last round {last!.Summary()}");
    }

    /// <summary>
    /// The chase level with the most cars of all the maps (racers, police and traffic), as the map's own
    /// balance sets it, measured the same way.
    /// </summary>
    private static void RunBusiest()
    {
        var map = App.MapCatalog.Maps.MaxBy(m => App.Scenes.Levels.LevelBalance.For(m.Number).ChaseRacers.Length + m.TrafficCars)!;
        var options = new ChaseLevel.Options(Visuals: false, Map: map.Number);
        var rates = new List<double>();
        int cars = 0;
        while (rates.Count < MaxRounds)
        {
            rates.Add(Measure(options, MeasuredFrames, out cars));
            if (rates.Count >= 3 && Math.Abs(rates[^1] - rates[^2]) <= SettledWithin * rates[^1]) break;
        }
        double settled = (rates[^1] + rates[^2]) / 2;
        Console.WriteLine($"busiest chase level ({App.Scenes.Levels.LevelCatalog.ChaseName(map)}, {cars} cars), all cores: {settled:0} simulated frames/s " +
                          $"({1e6 / settled:0.0} us/frame; aim {OneCoreAim:0}+), first round {rates[0]:0}");
    }

    /// <summary>
    /// Runs the police level and the settled rate again in a fresh child process, on all the cores this process
    /// may use or pinned (taskset) to the last of them.
    /// </summary>
    private static void RunChild(bool pinned)
    {
        var psi = new ProcessStartInfo(pinned ? "taskset" : Environment.ProcessPath!) { UseShellExecute = false };
        if (pinned)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(LastAllowedCore().ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(Environment.ProcessPath!);
        }
        if (!Environment.ProcessPath!.EndsWith("Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(ChaseBench).Assembly.Location);
        foreach (var a in new[] { "chase", pinned ? "--one-core-child" : "--all-cores-child" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("one core: taskset is not available here, no pinned figure");
        }
    }

    /// <summary>
    /// The last core in this process's affinity mask (a run under <c>taskset -c 2-3</c> pins its child to core 3,
    /// not to core 1 outside the set); the last core of the machine where the mask cannot be read.
    /// </summary>
    private static int LastAllowedCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return Environment.ProcessorCount - 1;
        try
        {
            long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
            if (mask != 0) return 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)mask);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException)
        {
        }
        return Environment.ProcessorCount - 1;
    }

    /// <summary>
    /// A whole police level with the autopilot, from a cold start of the process, until its result; the time
    /// until the first frame has run (runtime start, scene build, first frame) is shown apart from the frames after.
    /// Run again in the same process (<paramref name="again"/>), the same level shows what its frames cost once
    /// the compiler has finished with them.
    /// </summary>
    private static void RunPoliceLevel(string label, bool again = false)
    {
        double beforeMain = again ? 0 : (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        TimeSpan cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        long methodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        TimeSpan jitAtStart = System.Runtime.JitInfo.GetCompilationTime();
        var watch = Stopwatch.StartNew();
        var host = NewHost(car: 1);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(host.Scenes.List.IndexOf(ChaseLevel.SceneName));
        double loaded = watch.Elapsed.TotalSeconds;
        host.Step(FrameTime);
        double firstFrame = watch.Elapsed.TotalSeconds;
        long frames = 1;
        while (host.RunResult == null && frames < 60 * 60 * 30)
        {
            host.Step(FrameTime);
            frames++;
        }
        watch.Stop();
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        double total = beforeMain + watch.Elapsed.TotalSeconds;
        double rest = watch.Elapsed.TotalSeconds - firstFrame;
        string aim = label == "one core" && !again ? $" (aim under {PoliceLevelAimSeconds:0} s)" : "";
        string start = again ? "again in the same process" : "cold start";
        Console.WriteLine($"police level, {label}, {start}: {total:0.00} s for {frames} frames{aim}, ended: {host.RunResult ?? "no result"}");
        Console.WriteLine($"  {(again ? "" : $"runtime start {beforeMain:0.00} s, ")}scene list and level build {loaded:0.00} s, first frame {firstFrame - loaded:0.00} s, " +
                          $"the other {frames - 1} frames {rest:0.00} s ({rest * 1e6 / Math.Max(1, frames - 1):0} us/frame)");
        // On a shared machine the wall time also holds what other processes ran on the same core; the
        // process's own CPU time does not. On one core the compiler's background work is inside both.
        Console.WriteLine($"  this process's CPU time over the level: {cpu:0.00} s (wall {watch.Elapsed.TotalSeconds:0.00} s); compiler: " +
                          $"{System.Runtime.JitInfo.GetCompiledMethodCount() - methodsAtStart} methods, " +
                          $"{(System.Runtime.JitInfo.GetCompilationTime() - jitAtStart).TotalSeconds:0.00} s on all its threads");
    }

    private static void RunScaling(int[] sizes, bool carsApart = false)
    {
        Action<GameHost>? apart = carsApart ? h => h.Physics.SetLayersCollide(Layers.Cars, Layers.Cars, false) : null;
        if (carsApart) Console.WriteLine("cars pass through each other (an experiment: no car-to-car contacts)");
        // The pairs show why a car costs more in a bigger pack: the physics library tests every pair in its
        // broad-phase set each step and solves every pair in contact, and both grow with how close the cars run.
        // The library's own clock splits each car's cost into the library's step (and its narrow phase and solver in it,
        // the solver's figure taking in the bodies' integration)
        // and the game's own work, so a creeping figure can be put down to the one or the other.
        // The bare world replays the same frames in the library alone (the same bodies meeting as they did, the same
        // ray casts): where its cost per extra car creeps as the game's does, the creep is physical work, not the game's.
        Console.WriteLine("cars (live) | us/frame | us per extra car (aim: about the same from one size to the next) | per car: pairs tested, pairs in contact " +
                          "| us per car: library step (its narrow phase and solver), the rest of the frame " +
                          "| us of narrow phase and solver per pair in contact " +
                          "| bare world replaying the same frames: us/step (its ray casts), us per extra car, pairs in contact per car | game frame / bare world");
        double? previous = null, previousBare = null;
        int previousCars = 0;
        var rows = new List<ScalingRow>();
        foreach (int cars in sizes)
        {
            Measure(WithCars(cars), 600, out int live, out _, loaded: apart); // this size's own warm-up
            var pairs = new PairCounter();
            double us = double.MaxValue;
            var share = new LibraryShare();
            foreach (var _ in ScalingCars)
            {
                var run = new LibraryShare();
                double runUs = 1e6 / Measure(WithCars(cars), 1200, out int _, out AllocationMeter _, perFrame: h => { pairs.Count(h); run.Count(h); }, loaded: apart);
                if (runUs >= us) continue;
                us = runUs;
                share = run;
            }
            var (bareUs, bareRays, bareContacts) = MeasureBare(WithCars(cars), apart);
            string extra = previous is { } p ? $"{(us - p) / (cars - previousCars):0.00}" : "-";
            string bareExtra = previousBare is { } pb ? $"{(bareUs - pb) / (cars - previousCars):0.00}" : "-";
            int perCar = Math.Max(1, live);
            var row = new ScalingRow(cars, us, bareUs, pairs.Touching / perCar, (us - share.StepUs) / perCar,
                (share.StepUs - share.ContactUs) / perCar, share.ContactUs / Math.Max(1e-9, pairs.Touching));
            rows.Add(row);
            Console.WriteLine($"{cars,4} ({live,2}) | {us,8:0.0} | {extra,5} | {pairs.Tested / perCar:0.0}, {row.ContactsPerCar:0.00} " +
                              $"| {share.StepUs / perCar:0.00} ({share.ContactUs / perCar:0.00}), {row.GameUsPerCar:0.00} | {row.UsPerContact:0.00} " +
                              $"| {bareUs,7:0.0} ({bareRays:0.0}), {bareExtra,5}, {bareContacts / perCar:0.00} | {us / bareUs:0.00}");
            previous = us;
            previousBare = bareUs;
            previousCars = cars;
        }
        if (rows.Count >= 2) PrintScalingSummary(rows[^2], rows[^1]);
    }

    private readonly record struct ScalingRow(int Cars, double Us, double BareUs, double ContactsPerCar, double GameUsPerCar,
        double LibraryBesideContactsPerCar, double UsPerContact);

    /// <summary>
    /// From the second largest size to the largest, what each extra car cost in the game and in the bare world, next to the parts
    /// that cost would creep through: the game's own work per car, the library's work beside its contacts per car, the
    /// contact work per pair in contact, and the pairs in contact per car.
    /// </summary>
    private static void PrintScalingSummary(ScalingRow first, ScalingRow last)
    {
        int added = Math.Max(1, last.Cars - first.Cars);
        Console.WriteLine($"{first.Cars} -> {last.Cars} cars: us per extra car {(last.Us - first.Us) / added:0.00} in the game, " +
                          $"{(last.BareUs - first.BareUs) / added:0.00} in the bare world; per car: the game's own work " +
                          $"{first.GameUsPerCar:0.00} -> {last.GameUsPerCar:0.00} us, the library's beside its contacts " +
                          $"{first.LibraryBesideContactsPerCar:0.00} -> {last.LibraryBesideContactsPerCar:0.00} us, pairs in contact " +
                          $"{first.ContactsPerCar:0.00} -> {last.ContactsPerCar:0.00}; contact work per pair in contact " +
                          $"{first.UsPerContact:0.00} -> {last.UsPerContact:0.00} us");
    }

    /// <summary>
    /// The best of a few replays, in the library alone, of the same stretch of frames the game's figure is taken over:
    /// microseconds per step, of them the ray casts', and the pairs in contact per step.
    /// </summary>
    private static (double Us, double RayUs, double Contacts) MeasureBare(ChaseLevel.Options options, Action<GameHost>? loaded)
    {
        var host = StartChase(options, loaded);
        using var replay = BareReplay.Record(host, 1200, FrameTime);
        double best = double.MaxValue, rays = 0, contacts = 0;
        foreach (var _ in ScalingCars)
        {
            double us = replay.Replay(FrameTime);
            if (us >= best) continue;
            best = us;
            rays = replay.RayUs;
            contacts = replay.ContactPairs;
        }
        return (best, rays, contacts);
    }

    /// <summary>The library's own time for its steps per frame, over the frames it is shown after the first.</summary>
    private sealed class LibraryShare
    {
        private (double Step, double Contacts) _first, _last;
        private long _frames = -1;

        public void Count(GameHost host)
        {
            _last = host.Physics.LibraryMicroseconds;
            if (_frames++ < 0) _first = _last;
        }

        public double StepUs => _frames > 0 ? (_last.Step - _first.Step) / _frames : 0;
        public double ContactUs => _frames > 0 ? (_last.Contacts - _first.Contacts) / _frames : 0;
    }

    /// <summary>The physics world's pair counts averaged over the frames it is shown.</summary>
    private sealed class PairCounter
    {
        private long _tested, _touching, _frames;

        public void Count(GameHost host)
        {
            _tested += host.Physics.PairSetCount;
            _touching += host.Physics.ContactPairCount;
            _frames++;
        }

        public double Tested => (double)_tested / Math.Max(1, _frames);
        public double Touching => (double)_touching / Math.Max(1, _frames);
    }

    /// <summary>A host seeded as every chase measurement is, the player on autopilot in the given car.</summary>
    internal static GameHost NewHost(int car)
    {
        var host = new GameHost();
        host.Random.Reseed(1);
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, car);
        return host;
    }

    private static ChaseLevel.Options WithCars(int cars) => new(Visuals: false, ExtraRacers: cars - 2);

    private static double Measure(int cars, int frames) => Measure(cars, frames, out _);

    private static double Measure(int cars, int frames, out int liveCars) => Measure(WithCars(cars), frames, out liveCars, out _);

    private static double Measure(ChaseLevel.Options options, int frames, out int liveCars) => Measure(options, frames, out liveCars, out _);

    /// <summary>Simulated frames per second over <paramref name="frames"/> frames after the warm-up; the meter holds their allocations.</summary>
    private static double Measure(ChaseLevel.Options options, int frames, out int liveCars, out AllocationMeter meter,
        Action? measuring = null, bool byPhase = false, Action<GameHost>? perFrame = null, Action<GameHost>? loaded = null)
    {
        var host = StartChase(options, loaded);
        liveCars = SpawnManager.gameCars.Count(c => c.IsLive());
        measuring?.Invoke();

        meter = new AllocationMeter(host);
        meter.Start(byPhase);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            meter.Step(FrameTime);
            perFrame?.Invoke(host);
        }
        watch.Stop();
        meter.Stop();
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>The chase level built in a seeded host and run through its warm-up frames.</summary>
    private static GameHost StartChase(ChaseLevel.Options options, Action<GameHost>? loaded)
    {
        var host = NewHost(car: 0);
        host.Scenes.List = new SceneList().Add(ChaseLevel.SceneName, h => ChaseLevel.Build(h, options));
        host.Scenes.Load(0);
        loaded?.Invoke(host);
        host.StepFrames(WarmUpFrames, FrameTime);
        return host;
    }
}
