using Host;

namespace Game;

/// <summary>The store's page of this app: a secure address on the store host of the settings, the package identifier in its query.</summary>
public static class StorePage
{
    public const string DetailsPath = "/store/apps/details";

    /// <summary>The page's address, or null (logged) when the store host setting is not a plain host name.</summary>
    public static Uri? Address(GameHost host)
    {
        var storeHost = host.Settings.StoreHost;
        if (Uri.CheckHostName(storeHost) is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6))
        {
            host.Log.Error($"the store host setting \"{storeHost}\" is not a host name; the store page cannot be opened");
            return null;
        }
        var builder = new UriBuilder(Uri.UriSchemeHttps, storeHost)
        {
            Path = DetailsPath,
            Query = "id=" + Uri.EscapeDataString(host.App.PackageIdentifier),
        };
        return builder.Uri;
    }

    /// <summary>Opens the page in the system browser; false when it could not be opened.</summary>
    public static bool Open(GameHost host) => Address(host) is { } address && host.App.OpenAddress(address.AbsoluteUri);
}
