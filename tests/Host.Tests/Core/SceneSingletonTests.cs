/*
 * Checks that one static SceneSingleton, shared across threads, answers with the controller of the
 * host that is current on the reading thread. HostWithController builds a host, which becomes
 * current on the thread that makes it, and the tests then read Controller.Instance there or on
 * another thread.
 */
using Host;

namespace Host.Tests.Core;

public class SceneSingletonTests
{
    private sealed class Controller : Component
    {
        public static readonly SceneSingleton<Controller> Cache = new();
        public static Controller? Instance => Cache.Get();
    }

    private static (GameHost Host, Controller Controller) HostWithController(string name)
    {
        var host = new GameHost();
        var controller = host.CreateObject(name).AddComponent<Controller>();
        return (host, controller);
    }

    /// <summary>
    /// Catches inside the thread, because an unhandled exception there would end the test process,
    /// and reports it on the caller after Join.
    /// </summary>
    private static T OnOwnThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new Xunit.Sdk.XunitException($"thread failed: {failure}");
        return result;
    }

    [Fact]
    public void AThreadWithoutAHostNeverSeesAnotherHostsController()
    {
        // Reading here first fills the shared cache, so the null below cannot come from a cache
        // nobody had used.
        var (_, controller) = HostWithController("a");
        Assert.Same(controller, Controller.Instance);

        var seenElsewhere = OnOwnThread(() => Controller.Instance);

        Assert.Null(seenElsewhere);
    }

    [Fact]
    public void TwoHostsOnTwoThreadsEachReadOnlyTheirOwnController()
    {
        using var go = new ManualResetEventSlim();
        int wrongReads = 0;
        void Run(string name)
        {
            var (host, own) = HostWithController(name);
            // A thread that gets here after Set passes straight through; one that is early waits
            // for it.
            go.Wait();
            for (int i = 0; i < 200_000; i++)
            {
                if (!ReferenceEquals(Controller.Instance, own)) Interlocked.Increment(ref wrongReads);
            }
        }
        var a = new Thread(() => Run("a"));
        var b = new Thread(() => Run("b"));
        a.Start();
        b.Start();
        go.Set();
        a.Join();
        b.Join();

        Assert.Equal(0, wrongReads);
    }

    [Fact]
    public void ADestroyedControllerIsLookedUpAgainInItsOwnHost()
    {
        var (host, first) = HostWithController("first");
        Assert.Same(first, Controller.Instance);

        // No frame is stepped in between: the destroyed controller must stop being returned at
        // once.
        host.Destroy(first.Owner);
        Assert.Null(Controller.Instance);

        var second = host.CreateObject("second").AddComponent<Controller>();
        Assert.Same(second, Controller.Instance);
    }
}
