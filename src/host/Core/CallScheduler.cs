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
        public Component Owner = null!;
        public string Operation = "";
        public Action<Component> Call = null!;
        public double DueAt;
        public float Period;
        public long ArmedFrame;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), Action<Component>?> Operations = new();
    private readonly GameHost _host;
    private const int EntriesAtStart = 32;
    private readonly List<Entry> _pending = new(EntriesAtStart);
    // Finished entries are used again: a component may schedule a call many times during play. Some are made
    // at the start, so the first of them make none.
    private readonly Stack<Entry> _free = new(EntriesAtStart);

    internal CallScheduler(GameHost host)
    {
        _host = host;
        for (int i = 0; i < EntriesAtStart; i++) _free.Push(new Entry());
    }

    /// <summary>
    /// Looks an operation up ahead of its first call: the lookup binds a delegate through reflection, which a
    /// component that schedules calls during play had better do while its scene loads.
    /// </summary>
    internal void Prepare(Component owner, string operation)
    {
        if (Resolve(owner.GetType(), operation) == null)
            _host.Log.Error($"{owner} has no parameterless operation \"{operation}\" to schedule");
    }

    public int Count => _pending.Count;

    internal void Add(Component owner, string operation, float delay, float period)
    {
        var call = Resolve(owner.GetType(), operation);
        if (call == null)
        {
            _host.Log.Error($"{owner} has no parameterless operation \"{operation}\" to schedule");
            return;
        }
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Operation = operation;
        entry.Call = call;
        entry.DueAt = _host.Time.SinceStart + Math.Max(0f, delay);
        entry.Period = period;
        entry.ArmedFrame = _host.Time.FrameCount;
        entry.Cancelled = false;
        _pending.Add(entry);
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
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Cancelled || !e.Owner.IsLive())
            {
                e.Owner = null!;
                e.Call = null!;
                _free.Push(e);
            }
            else _pending[kept++] = e;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private static readonly MethodInfo BindMethod = typeof(CallScheduler).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    // A delegate bound to the method once, so each call is a plain call: calling through reflection boxes
    // and checks its arguments every time.
    private static Action<Component> Bind<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static Action<Component>? Resolve(Type type, string operation)
    {
        lock (Operations)
        {
            if (Operations.TryGetValue((type, operation), out var cached)) return cached;
            var method = type.GetMethod(operation,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy,
                Type.EmptyTypes);
            Action<Component>? call = method == null ? null
                : method.ReturnType == typeof(void)
                    ? (Action<Component>)BindMethod.MakeGenericMethod(type).Invoke(null, [method])!
                    : DroppingResult(method);
            Operations[(type, operation)] = call;
            return call;
        }
    }

    // Made apart: a lambda over a variable of the lookup would make its closure on every lookup, found or not,
    // and a crash schedules a call each time.
    private static Action<Component> DroppingResult(MethodInfo method) => c => method.Invoke(c, null);
}
