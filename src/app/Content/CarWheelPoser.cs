using Host;

namespace App.Content;

/// <summary>
/// Puts the model's wheels where the car's physics has them each frame: spin about the axle, steer about
/// the vertical and ride height from the suspension. Does nothing on a car without four physics wheels.
/// </summary>
public sealed class CarWheelPoser : Component
{
    private VehicleController? _car;
    private SceneObject? _visual;
    private readonly SceneObject?[] _pivots = new SceneObject?[4];

    protected override void OnStart()
    {
        _car = GetComponent<VehicleController>();
        _visual = Owner.FindChild("Visual");
        for (int i = 0; i < 4; i++) _pivots[i] = _visual?.FindChild(CarModel.WheelNames[i]);
    }

    protected override void OnFrame()
    {
        if (_car == null || _visual == null || _car.Wheels.Count != 4) return;
        for (int i = 0; i < 4; i++)
        {
            var pivot = _pivots[i];
            if (pivot == null) continue;
            var w = _car.Wheels[i];
            // The wheel centre in the car's space, moved into the model's space (the model may sit lower).
            CarModel.PoseWheel(pivot, w.SpinAngle, w.SteerAngle, w.LocalCenter - _visual.LocalPosition);
        }
    }
}
