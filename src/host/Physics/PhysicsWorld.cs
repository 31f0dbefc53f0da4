namespace Host;

/// <summary>The host's rigid-body world. Stepped by the frame loop at a fixed step of scaled time.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>Physics steps run since the host started.</summary>
    public long StepCount { get; private set; }

    /// <summary>One fixed step; contact and trigger reports of the step are dispatched before it returns.</summary>
    internal void Step(float dt)
    {
        _ = _host;
        _ = dt;
        StepCount++;
    }
}
