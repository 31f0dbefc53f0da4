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

    /// <summary>Places both; the button at <paramref name="anchor"/> and <paramref name="position"/> of <paramref name="canvas"/>.</summary>
    public static void Add(GameHost host, SceneObject canvas, Vector2 anchor, Vector2 position)
    {
        host.CreateObject("AdsPeriodically").AddComponent<AdsPeriodically>().timeToShowAds = Period;
        var button = MenuKit.Button(canvas, "MoreGames", anchor, position, new Vector2(220, 44), "MORE GAMES",
            () => OpenMoreGames(host), MenuKit.QuietButtonColour, fontSize: 22);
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
