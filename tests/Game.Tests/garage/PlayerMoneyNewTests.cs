/*
 * Checks that a wallet keeps its balance in the preference store under "Money" and mirrors it in a
 * text widget. NewWallet seeds the store before it adds the component, and the text is filled at
 * once, without a stepped frame. AddMoney updates both store and text, while Refresh picks up a
 * balance that something else has written.
 */
using Game;
using Host;

namespace Game.Tests.Garage;

public class PlayerMoneyNewTests
{
    private static (GameHost Host, PlayerMoneyNew Wallet, UiText Text) NewWallet(int? money)
    {
        var host = new GameHost();
        // Null leaves the key absent, which is a different case from a stored 0.
        if (money.HasValue) host.Prefs.SetInt("Money", money.Value);
        var obj = host.CreateObject("wallet");
        var text = obj.AddComponent<UiText>();
        var wallet = obj.AddComponent<PlayerMoneyNew>();
        return (host, wallet, text);
    }

    [Fact]
    public void AFreshWalletShowsZeroWhenItsScreenOpens()
    {
        var (_, _, text) = NewWallet(null);
        Assert.Equal("Money :   0", text.Text);
    }

    /// <summary>
    /// Balances may go below zero, as 100 - 300 = -200 shows. At the top the sum stops at
    /// int.MaxValue instead of wrapping round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(700, -500, 200, "Money :   200")]
    [InlineData(0, 10000, 10000, "Money :   10000")]
    [InlineData(100, -300, -200, "Money :   -200")]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue, "Money :   2147483647")]
    public void AddMoneyChangesTheStoredBalanceAndTheText(int start, int amount, int balance, string shown)
    {
        var (host, wallet, text) = NewWallet(start);

        wallet.AddMoney(amount);

        Assert.Equal(balance, host.Prefs.GetInt("Money"));
        Assert.Equal(balance, wallet.GetMoney());
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void AWalletWithoutATextWidgetStillKeepsTheBalance()
    {
        var host = new GameHost();
        var wallet = host.CreateObject("wallet").AddComponent<PlayerMoneyNew>();
        wallet.AddMoney(50);
        Assert.Equal(50, host.Prefs.GetInt("Money"));
    }

    [Fact]
    public void TheBalanceIsReadFromTheStoreEachTime()
    {
        var (host, wallet, text) = NewWallet(10);
        host.Prefs.SetInt("Money", 99); // written by another component, e.g. the race results
        wallet.Refresh();
        Assert.Equal("Money :   99", text.Text);
    }
}
