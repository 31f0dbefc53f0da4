/*
 * Checks the host's app services: opening web addresses, layered settings, the analytics log and
 * text resources. Nothing here opens a browser, because the launcher passed to AppServices is a
 * lambda that records the address. Tests that touch the disk work in their own TempFolder, and the
 * settings tests load the same path again, so what they assert comes from the file and not from
 * the first object's memory. Expected errors are read back from a MemoryLogSink.
 */
using System.Text.Json;
using Host;

namespace Host.Tests.Services;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=com.a.b", true)]
    [InlineData("http://example.com/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        var capture = new MemoryLogSink();
        var launched = new List<Uri>();
        // The launcher returns true, so a false from OpenAddress comes from the refusal and not
        // from a failed launch.
        var app = new AppServices(new Settings(), new Log(capture), u => { launched.Add(u); return true; });

        Assert.Equal(opened, app.OpenAddress(address));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        // The refusal must be logged when the address is turned down and be absent when it is
        // opened, so both directions are checked.
        Assert.Equal(!opened, capture.Errors.Any(e => e.Contains("refused to open")));
    }

    [Fact]
    public void SettingsFallBackToDefaultsAndAreOverriddenByTheFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "{\"StoreHost\": \"shop.example.org\"}");
        var settings = Settings.Load(path, new Log());
        Assert.Equal("shop.example.org", settings.StoreHost);
        Assert.Equal(Settings.Defaults["PackageIdentifier"], settings.PackageIdentifier);

        // Text that does not parse costs the whole file: StoreHost returns to its default, and
        // exactly one error is logged.
        File.WriteAllText(path, "{ broken");
        var capture = new MemoryLogSink();
        var fallback = Settings.Load(path, new Log(capture));
        Assert.Equal(Settings.Defaults["StoreHost"], fallback.StoreHost);
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void ChangedSettingsAreKeptInTheFileWithWhatItHeldAndDefaultsStayOut()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "{\"StoreHost\": \"shop.example.org\"}");
        var settings = Settings.Load(path, new Log());
        settings.SetFloat("MusicVolume", 0.25f);
        settings.SetBool("Fullscreen", true);
        Assert.True(settings.Save());

        var again = Settings.Load(path, new Log());
        Assert.Equal(0.25f, again.GetFloat("MusicVolume", 1f));
        Assert.True(again.GetBool("Fullscreen", false));
        Assert.Equal("shop.example.org", again.StoreHost);
        // The raw text is searched because a reload would return the default for PackageIdentifier
        // whether or not it had been written.
        Assert.DoesNotContain("PackageIdentifier", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The second value is what a fresh load gives after the save. With "{}" it is the default
    /// "false", so the "true" set for this run must not have leaked into the file; with "true"
    /// already in the file, that value must survive.
    /// </summary>
    [Theory]
    [InlineData("{}", "false")]
    [InlineData("{\"AdsAlwaysFill\": \"false\"}", "false")]
    [InlineData("{\"AdsAlwaysFill\": \"true\"}", "true")]
    public void ASettingForThisRunOnlyIsUsedButNotWrittenBackWithThePlayersChanges(string file, string savedAfter)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, file);
        var settings = Settings.Load(path, new Log());

        settings.SetForThisRun("AdsAlwaysFill", "true");
        // An ordinary change made after the run-only one gives Save something to write, so the two
        // kinds are kept apart within one save.
        settings.SetFloat("MusicVolume", 0.4f);
        Assert.Equal("true", settings["AdsAlwaysFill"]);
        Assert.True(settings.Save());

        var again = Settings.Load(path, new Log());
        Assert.Equal(savedAfter, again["AdsAlwaysFill"]);
        Assert.Equal(0.4f, again.GetFloat("MusicVolume", 1f));
    }

    [Fact]
    public void SavingOverAnUnreadableSettingsFileKeepsTheOldFileBesideIt()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllText(path, "{ broken");
        var settings = Settings.Load(path, new Log(new MemoryLogSink()));
        // The built-in default 0.7 wins over the -1 passed in; the argument comes back further
        // down, where the stored text "loud" is not a number.
        Assert.Equal(0.7f, settings.GetFloat("MusicVolume", -1f));
        settings.Set("MusicVolume", "loud");
        Assert.Equal(-1f, settings.GetFloat("MusicVolume", -1f));

        Assert.True(settings.Save());
        // The damaged text must outlive the save that replaces it, under the same name with
        // ".unreadable" added.
        Assert.Equal("{ broken", File.ReadAllText(path + ".unreadable"));
        Assert.Equal("loud", Settings.Load(path, new Log())["MusicVolume"]);
    }

    [Fact]
    public void AnalyticsEventsGoToMemoryAndToAJsonLinesFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("analytics.jsonl");
        var analytics = new Analytics(path);
        analytics.Event("racer_Level1win");
        analytics.Event("Get \"Double\" Reward");

        Assert.Equal(new[] { "racer_Level1win", "Get \"Double\" Reward" }, analytics.Sent);
        // Parsing line by line proves that every event is a complete JSON document of its own and
        // that the quotes in the second name were escaped.
        var names = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(analytics.Sent, names);
    }

    [Fact]
    public void ResourcesAreFoundByPathAndCannotLeaveTheirFolder()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "res"));
        File.WriteAllText(Path.Combine(dir.Path, "res", "RacerNames.txt"), "Ada\nBo\n");
        // This file sits one level above the resource folder, exactly where "../secret" would
        // lead, so the null below means refused and not merely absent.
        File.WriteAllText(dir.File("secret.txt"), "no");
        var capture = new MemoryLogSink();
        var resources = new Resources(Path.Combine(dir.Path, "res"), new Log(capture));

        Assert.Equal("Ada\nBo\n", resources.LoadText("RacerNames"));
        Assert.Null(resources.LoadText("../secret"));
        Assert.Null(resources.LoadText("Missing"));
        Assert.Equal(2, capture.Errors.Count());
    }
}
