using Host;

namespace Game;

/// <summary>
/// The wallet: shows the "Money" balance as text on its own object. It keeps no state of its own; the
/// balance is always what the store holds.
/// </summary>
public sealed class PlayerMoneyNew : Component
{
    private const string Label = "Money :   ";

    public int GetMoney() => Prefs.GetInt(SaveKeys.Money, 0);

    /// <summary>Adds <paramref name="amount"/> (negative to spend) and refreshes the text.</summary>
    public void AddMoney(int amount)
    {
        Prefs.SetInt(SaveKeys.Money, AddSaturating(GetMoney(), amount));
        Refresh();
    }

    public void Refresh()
    {
        var text = Owner.GetComponent<UiText>();
        if (text != null) text.Text = Label + GetMoney().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Runs when the screen that holds the wallet opens.</summary>
    protected override void OnEnabled() => Refresh();

    /// <summary>Stops at the int range instead of wrapping, so a huge balance never turns negative.</summary>
    public static int AddSaturating(int balance, int amount) =>
        (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
