using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// How a rival close behind the player's car stops when the race is over: rather than slide on with its
/// handbrake into the player's car, or into the view of the camera behind it, it brakes and steers off the
/// player's line to the side it is already on, and only then pulls the handbrake and lets go of its controls.
/// </summary>
public sealed class PullAside : Component
{
    /// <summary>Rivals at most this far from the player's car, and behind it, pull aside; the others just stop.</summary>
    public const float Reach = 40f;

    /// <summary>Sideways distance from the player's line that counts as clear of it.</summary>
    public const float Clearance = 5f;

    private const float RestSpeedKmh = 5f;
    private const float Steer = 0.7f;

    /// <summary>The player's car as it was when the race ended: where it stood and which way it pointed.</summary>
    public Vector3 playerPosition;
    public Vector3 playerForward;

    /// <summary>+1 when the rival keeps to the right of the player's line, −1 to the left.</summary>
    public float side = 1f;

    private VehicleController? _car;

    /// <summary>
    /// Starts pulling <paramref name="car"/> aside when it is close behind <paramref name="player"/>; false
    /// (and nothing changed) when it is not, and is to stop where it is.
    /// </summary>
    public static bool TryStart(SceneObject car, SceneObject player)
    {
        var vc = car.GetComponent<VehicleController>();
        if (vc == null || vc.IsPlayer || !vc.ControlEnabled || car == player) return false; // a knocked-out car stays as it lies
        var forward = Flat(player.Forward);
        var offset = Flat(car.Position - player.Position);
        if (offset.LengthSquared() > Reach * Reach || Vector3.Dot(offset, forward) > 0f) return false;
        var pull = car.GetComponent<PullAside>() ?? car.AddComponent<PullAside>();
        pull.playerPosition = player.Position;
        pull.playerForward = forward;
        pull.side = Vector3.Dot(offset, RightOf(forward)) >= 0f ? 1f : -1f;
        pull.Enabled = true;
        vc.UseAIInput = false;
        pull.Drive(vc);
        return true;
    }

    protected override void OnFrame()
    {
        _car ??= GetComponent<VehicleController>();
        if (_car == null) return;
        if (_car.ForwardSpeedKmh < RestSpeedKmh) // held on the brake at rest, the car would reverse
        {
            _car.ThrottleInput = 0f;
            _car.BrakeInput = 0f;
            _car.HandbrakeInput = 1f;
            _car.ControlEnabled = false;
            Enabled = false;
            return;
        }
        Drive(_car);
    }

    /// <summary>Brakes, and steers towards its side until it is clear of the player's line.</summary>
    private void Drive(VehicleController car)
    {
        var right = RightOf(playerForward);
        float outward = Vector3.Dot(Flat(Owner.Position - playerPosition), right) * side;
        float turn = outward < Clearance ? Steer * MathF.Sign(Vector3.Dot(Flat(Owner.Right), right * side)) : 0f;
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        car.HandbrakeInput = 0f;
        car.SteerInput = turn;
        car.ControlEnabled = true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? v : Vector3.Zero;
    }

    private static Vector3 RightOf(Vector3 forward) => Vector3.Normalize(Vector3.Cross(forward, MathX.Up) is { } r && r.LengthSquared() > 1e-8f ? r : MathX.Right);
}
