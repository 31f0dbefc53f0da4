/*
 * Each frame turns the driving input into a speed, then a heading, then a position, with no
 * physics body involved. The order matters: steering depends on the new speed, the move follows
 * the new heading, and the wheels and lights are posed last from the results.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App.Scenes;

/// <summary>
/// Drives the showroom car from the driving controls with simple arcade motion (speed, steering, handbrake
/// drift), turns its wheels and shows its brake and reverse lights.
/// </summary>
public sealed class ShowroomCar : Component
{
    public float TopSpeed { get; set; } = 30f;
    public float Acceleration { get; set; } = 9f;
    public float TurnRate { get; set; } = 70f;

    public float Speed { get; private set; }
    private float _spin, _steer;
    private SceneObject? _visual;
    private MeshRenderer? _brake, _reverse;

    protected override void OnStart()
    {
        _visual = Owner.FindChild("Visual");
        _brake = _visual?.FindChild("BrakeLights")?.GetComponentInChildren<MeshRenderer>();
        _reverse = _visual?.FindChild("ReverseLights")?.GetComponentInChildren<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        float dt = Time.DeltaTime;
        float top = input.Boost ? TopSpeed * 1.4f : TopSpeed;
        // Throttle wins when both pedals are held. Braking carries on through zero into reverse,
        // down to -8; with neither pedal the speed fades towards zero.
        if (input.Throttle > 0) Speed = MathF.Min(top, Speed + Acceleration * input.Throttle * dt);
        else if (input.Brake > 0) Speed = MathF.Max(-8f, Speed - Acceleration * 1.6f * input.Brake * dt);
        else Speed = MathX.Lerp(Speed, 0, dt * 0.6f);
        if (input.Handbrake > 0) Speed = MathX.Lerp(Speed, 0, dt * 2f);
        _steer = MathX.Lerp(_steer, input.Steer, dt * 8f);
        // Steering scales with speed: none at standstill, half at 4 (35 degrees a second at full
        // lock), full from 8, and mirrored in reverse.
        float turn = _steer * TurnRate * Math.Clamp(Speed / 8f, -1f, 1f) * dt;
        Owner.Rotation = Quaternion.Normalize(Owner.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn * MathX.Deg2Rad));
        Owner.Position += Owner.Forward * Speed * dt;
        PoseWheels(dt);
        ShowLights(input);
    }

    private void PoseWheels(float dt)
    {
        if (_visual == null) return;
        // Distance rolled over the radius gives radians, turned into degrees here.
        _spin += Speed * dt / CarMeshes.WheelRadius * MathX.Rad2Deg;
        // Only wheels 0 and 1 steer.
        for (int i = 0; i < 4; i++) CarModel.PoseWheel(_visual, i, _spin, i < 2 ? _steer * 30f : 0f);
    }

    private void ShowLights(InputState input)
    {
        // Holding the brake to reverse doesn't count as braking, since the speed is then negative.
        bool braking = input.Brake > 0 && Speed > 0.1f;
        bool reversing = Speed < -0.1f;
        _brake?.Owner.Parent?.GetComponentsInChildren<MeshRenderer>().ForEach(r => r.SharedMaterial?.SetColor(Material.EmissionColorProperty, braking ? Rgba.Red : Rgba.Black));
        _reverse?.Owner.Parent?.GetComponentsInChildren<MeshRenderer>().ForEach(r => r.SharedMaterial?.SetColor(Material.EmissionColorProperty, reversing ? Rgba.White : Rgba.Black));
    }
}
