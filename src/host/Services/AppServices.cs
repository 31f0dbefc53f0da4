using System.Diagnostics;

namespace Host;

/// <summary>Quitting, the app's identity and opening web addresses in the system browser.</summary>
public sealed class AppServices
{
    private readonly List<Uri> _opened = new();
    private readonly Func<Uri, bool> _launch;

    /// <param name="launch">Opens an address; the default starts the desktop's opener with the address as its one argument.</param>
    public AppServices(Settings settings, Log log, Func<Uri, bool>? launch = null)
    {
        Settings = settings;
        Log = log;
        _launch = launch ?? LaunchSystemBrowser;
    }

    private Settings Settings { get; }
    private Log Log { get; }

    public string PackageIdentifier => Settings.PackageIdentifier;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<Uri> OpenedAddresses => _opened;

    public void Quit() => QuitRequested = true;

    /// <summary>Whether the game wants the whole screen; the window follows it between frames.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"refused to open \"{address}\": only http and https addresses are opened");
            return false;
        }
        _opened.Add(uri);
        return _launch(uri);
    }

    /// <summary>An opener that records the address only, for tests and headless runs.</summary>
    public static bool RecordOnly(Uri uri) => true;

    private bool LaunchSystemBrowser(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
