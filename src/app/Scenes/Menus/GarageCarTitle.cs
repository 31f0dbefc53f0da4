using Game;
using Host;

namespace App.Scenes.Menus;

/// <summary>Names the car the garage shows and says whether it races or hunts racers.</summary>
public sealed class GarageCarTitle : Component
{
    public GarageControllerNew? garage;
    public UiText? nameText;
    public UiText? roleText;
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (garage == null || garage.currentCarIndex == _shown) return;
        _shown = garage.currentCarIndex;
        var car = GarageCars.Get(_shown);
        if (nameText != null) nameText.Text = "<b>" + car.Name.ToUpperInvariant() + "</b>";
        if (roleText != null) roleText.Text = car.IsPolice ? "<i>police car: knock the racers out</i>" : "<i>racer: outrun the police</i>";
    }
}
