using Host;

namespace App.Scenes;

/// <summary>Fills the speed ring clockwise with the speed and the rev bar from the left with the revs.</summary>
public sealed class ShowroomGauges : Component
{
    public VehicleController? Car { get; set; }
    public UiImage? SpeedRing { get; set; }
    public UiImage? RevBar { get; set; }

    protected override void OnFrame()
    {
        if (!Car.IsLive()) return;
        var car = Car!;
        if (SpeedRing != null) SpeedRing.FillAmount = car.SpeedKmh / Math.Max(1f, car.TopSpeed);
        if (RevBar != null) RevBar.FillAmount = car.RevFraction;
    }
}
