using Host;

namespace Game;

/// <summary>
/// Actions that controls bind to without code of their own: changing scenes, pausing, web pages, quitting,
/// analytics, advertisements and the first police-mode loss. It keeps no state.
/// </summary>
public sealed class Utils : Component
{
    public const string StorePath = "/store/apps/details";

    /// <summary>Loads scene number <paramref name="num"/> at once; the time scale is left as it is.</summary>
    public void OnBtnLevel(int num) => Host.Scenes.Load(num);

    /// <summary>Loads the scene called <paramref name="name"/> at once; the time scale is left as it is.</summary>
    public void LoadLevel(string name) => Host.Scenes.Load(name);

    public void LoadScene(string name)
    {
        Time.TimeScale = 1f;
        Host.Scenes.Load(name);
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Host.Scenes.Load(Host.Scenes.ActiveName);
    }

    public void TimeScale(float scale) => Time.TimeScale = scale;

    public void OpenUrl(string url) => Host.App.OpenAddress(url);

    /// <summary>Opens this game's page in the store.</summary>
    public void RateGame()
    {
        var address = StoreAddress(Host.Settings.StoreHost, Host.App.PackageIdentifier);
        if (address == null)
        {
            Log.Error($"the store host setting \"{Host.Settings.StoreHost}\" is not a host name; the store page is not opened");
            return;
        }
        Host.App.OpenAddress(address);
    }

    /// <summary>
    /// The store's page for <paramref name="packageId"/>: the identifier travels escaped as a query value, and
    /// the host must be a plain host name, so neither setting can point the address anywhere else. Null for a bad host.
    /// </summary>
    public static string? StoreAddress(string storeHost, string packageId)
    {
        if (Uri.CheckHostName(storeHost) is UriHostNameType.Unknown or UriHostNameType.Basic) return null;
        return $"https://{storeHost}{StorePath}?id={Uri.EscapeDataString(packageId)}";
    }

    public void Quit() => Host.App.Quit();

    public void Analytics(string name) => Host.Analytics.Event(name);

    public void ShowAds(int num) => AdsManager.Instance?.ShowAds(num);

    public void ShowAds() => AdsManager.Instance?.ShowAds();

    /// <summary>
    /// The first loss in police mode makes the next first police level start with a very weak racer, once per
    /// saved state. The chase level's mode flag decides; a lap race sets it back to racer mode when it starts.
    /// </summary>
    public void PoliceFirstPlayLose()
    {
        if (!SpawnManager.playerPolice) return;
        if (Prefs.GetInt(SaveKeys.LoseOnPolice, 0) != 0) return;
        Prefs.SetInt(SaveKeys.LoseOnPolice, 1);
        Prefs.SetInt(SaveKeys.VeryLowRacer, 1);
    }
}
