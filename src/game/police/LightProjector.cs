using Host;

namespace Game;

/// <summary>
/// Marks an object that exists only at night: when the level's traffic manager says it is a day level,
/// the object removes itself. A level without a traffic manager keeps it.
/// </summary>
public sealed class LightProjector : Component
{
    protected override void OnStart()
    {
        var traffic = Host.FindFirst<TrafficManager>();
        if (traffic != null && !traffic.night) Destroy(Owner);
    }
}
