using System.Numerics;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// What a menu screen carries for the ads: an interstitial every couple of minutes under the ad manager's
/// pacing, and a "more games" button that only the Amazon build shows.
/// </summary>
public static class MenuAds
{
    public const float Period = 120f;
    public const string MoreGamesPath = "/store/search";

    public static void Add(GameHost host, SceneObject canvas)
    {
        host.CreateObject("AdsPeriodically").AddComponent<AdsPeriodically>().timeToShowAds = Period;
        var button = MenuKit.Button(canvas, "MoreGames", new Vector2(1, 0), new Vector2(-150, 50), new Vector2(240, 60), "<b>MORE GAMES</b>",
            () => OpenMoreGames(host), MenuKit.QuietButtonColour, fontSize: 24);
        button.Owner.AddComponent<AmazonSwitcher>().isAmazon = true;
    }

    /// <summary>The store's search for the studio's other games.</summary>
    private static void OpenMoreGames(GameHost host)
    {
        if (StorePage.Address(host) is not { } page) return;
        var builder = new UriBuilder(page) { Path = MoreGamesPath, Query = "q=" + Uri.EscapeDataString("small studio") };
        host.App.OpenAddress(builder.Uri.AbsoluteUri);
    }
}
