using System.Reflection;

namespace Host;

/// <summary>
/// Runs components' parameterless operations by name after a delay of scaled seconds, once or repeatedly.
/// Due times follow the same rule as routine waits (see <see cref="Wait"/>). Calls end with their owner's object.
/// </summary>
public sealed class CallScheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Operation;
        public required Action<Component> Call;
        public double DueAt;
        public float Period;
        public long ArmedFrame;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<Component>?> Operations = new();
    private readonly GameHost _host;
    private readonly List<Entry> _pending = new();

    internal CallScheduler(GameHost host) => _host = host;

    public int Count => _pending.Count;

    internal void Add(Component owner, string operation, float delay, float period)
    {
        var call = Resolve(owner.GetType(), operation);
        if (call == null)
        {
            _host.Log.Error($"{owner} has no parameterless operation \"{operation}\" to schedule");
            return;
        }
        _pending.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Call = call,
            DueAt = _host.Time.SinceStart + Math.Max(0f, delay),
            Period = period,
            ArmedFrame = _host.Time.FrameCount,
        });
    }

    internal void Cancel(Component owner, string? operation)
    {
        foreach (var e in _pending)
            if (e.Owner == owner && (operation == null || e.Operation == operation)) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string operation)
    {
        foreach (var e in _pending)
            if (!e.Cancelled && e.Owner == owner && e.Operation == operation) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _host.Time.SinceStart;
        long frame = _host.Time.FrameCount;
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _pending[i];
            if (e.Cancelled || frame <= e.ArmedFrame || now < e.DueAt - Wait.Tolerance) continue;
            if (!e.Owner.IsLive())
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Period > 0f) e.DueAt += e.Period;
            else e.Cancelled = true;
            var owner = e.Owner;
            _host.Guard(owner, e.Operation, e.Call);
        }
        _pending.RemoveAll(static e => e.Cancelled || !e.Owner.IsLive());
    }

    private static Action<Component>? Resolve(Type type, string operation)
    {
        lock (Operations)
        {
            if (Operations.TryGetValue((type, operation), out var cached)) return cached;
            var method = type.GetMethod(operation,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy,
                Type.EmptyTypes);
            Action<Component>? call = method == null ? null : c => method.Invoke(c, null);
            Operations[(type, operation)] = call;
            return call;
        }
    }
}
