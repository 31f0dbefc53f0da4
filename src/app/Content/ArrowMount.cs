using Game;
using Host;

namespace App.Content;

/// <summary>
/// Carries the police arrow's rig on the player's car: once the level has spawned the car, the rig becomes
/// the car's child, so the arrow's path rides along above it.
/// </summary>
public sealed class ArrowMount : Component
{
    protected override void OnFrame()
    {
        var cars = SpawnManager.gameCars;
        if (cars.Count == 0 || !cars[0].IsLive()) return;
        Owner.SetParent(cars[0], keepWorld: false);
        Owner.LocalPosition = System.Numerics.Vector3.Zero;
        Enabled = false;
    }
}
