using Host;

namespace App.Scenes;

/// <summary>Shows the showroom car's speed in km/h on the text widget of its object.</summary>
public sealed class ShowroomSpeedReadout : Component
{
    public VehicleController? Car { get; set; }
    private UiText? _text;

    protected override void OnStart() => _text = GetComponent<UiText>();

    protected override void OnFrame()
    {
        if (_text == null || !Car.IsLive()) return;
        _text.Text = $"<b>{Car!.SpeedKmh:0}</b> km/h  <i>arrows drive, space brakes, shift boosts</i>";
    }
}
