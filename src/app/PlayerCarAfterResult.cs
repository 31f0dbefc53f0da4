using System.Numerics;
using Host;

namespace App;

/// <summary>
/// How far the player's car goes once the level has reported its result, for the end-of-run log line: a
/// finished car brakes to a stop and stays there, whatever keys are still held.
/// </summary>
public sealed class PlayerCarAfterResult : Component
{
    private Vector3? _last;

    /// <summary>Metres the player's car has covered since the result.</summary>
    public float Distance { get; private set; }

    public static PlayerCarAfterResult AddTo(GameHost host)
    {
        var obj = host.CreateObject("PlayerCarAfterResult");
        host.KeepAcrossScenes(obj);
        return obj.AddComponent<PlayerCarAfterResult>();
    }

    protected override void OnFrame()
    {
        if (Host.RunResult == null || VehicleRegistry.Of(Host).PlayerVehicle is not { } car) return;
        var at = car.Owner.Position;
        if (_last is { } last) Distance += Vector3.Distance(last, at);
        _last = at;
    }
}
