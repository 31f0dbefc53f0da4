using System.Runtime.CompilerServices;
using Host;

namespace Game;

/// <summary>
/// The race state that lives for the whole run rather than one scene: the chase-level mode and car list,
/// the pursuit's racer list and the police-flash event. The game reaches it through class-wide members
/// (<see cref="SpawnManager.playerPolice"/>, <see cref="SpawnManager.gameCars"/>, <see cref="PoliceManager.racers"/>,
/// <see cref="UIManager.OnFlash"/>); keeping one copy per host lets several headless hosts run side by side.
/// Every reference held here is non-owning: destroyed objects stay in the lists and test as not live.
/// </summary>
internal sealed class RunState
{
    private static readonly ConditionalWeakTable<GameHost, RunState> States = new();
    private static readonly RunState Detached = new();

    public bool PlayerPolice;
    public readonly List<SceneObject> GameCars = new();
    public readonly List<WaypointProgressTracker> PoliceRacers = new();
    public OnPoliceFlash? OnFlash;

    /// <summary>The state of the host whose frame runs on this thread.</summary>
    public static RunState Current
    {
        get
        {
            var host = GameHost.Current;
            return host == null ? Detached : States.GetValue(host, static _ => new RunState());
        }
    }
}
