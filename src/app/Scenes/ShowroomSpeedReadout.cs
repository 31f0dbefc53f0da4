using Host;

namespace App.Scenes;

/// <summary>Shows the showroom car's speed in km/h on the text widget of its object.</summary>
public sealed class ShowroomSpeedReadout : Component
{
    public VehicleController? Car { get; set; }
    private UiText? _text;
    private int _shown = int.MinValue;
    private readonly KeyedTexts<int> _texts = new(static kmh => $"<b>{kmh}</b> km/h  <i>arrows drive, space brakes, shift boosts</i>");

    /// <summary>Speeds whose texts are made when the showroom opens; faster ones are made when first shown.</summary>
    public const int PreparedKmh = 400;

    protected override void OnStart()
    {
        _text = GetComponent<UiText>();
        for (int kmh = 0; kmh <= PreparedKmh; kmh++) _texts.Get(kmh);
    }

    protected override void OnFrame()
    {
        if (_text == null || !Car.IsLive()) return;
        int kmh = (int)MathF.Round(Car!.SpeedKmh);
        if (kmh == _shown) return; // rebuilt only when the number shown changes
        _shown = kmh;
        _text.Text = _texts.Get(kmh);
    }
}
