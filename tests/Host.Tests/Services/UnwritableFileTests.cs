/*
 * Runs the store, analytics, file log and settings against files that BrokenFile has put out of
 * reach. The common demand is that no exception escapes, that values stay usable in memory, and
 * that a lasting failure is reported once instead of at every attempt. Breaking comes before the
 * object under test is built, except in the recovery test, which blocks and then frees the
 * temporary file of a running store. TempFolder mends the permissions on disposal, so the broken
 * folders can still be deleted.
 */
using Host;

namespace Host.Tests.Services;

/// <summary>No file-system failure of the store, the log, analytics or settings ever reaches the game.</summary>
public class UnwritableFileTests
{
    private const string SavedMoney = "{\"Money\": {\"int\": 500}}";

    [Theory]
    [InlineData(Breakage.FolderInTheWay)]
    [InlineData(Breakage.ReadOnlyFile)]
    [InlineData(Breakage.ReadOnlyFolder)]
    [InlineData(Breakage.FullDisk)]
    public void TheStoreKeepsPlayingInMemoryLogsOnceAndNeverOverwritesTheFile(Breakage how)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // A full disk shows when the temporary file is written; the other kinds break the save itself.
        if (how == Breakage.FullDisk)
        {
            File.WriteAllText(path, SavedMoney);
            BrokenFile.Break(path + ".tmp", how);
        }
        else BrokenFile.Break(path, how, SavedMoney);
        // Null stands for "no file", which is the case when a folder is in the way, since
        // File.Exists is false for folders. The same expression at the end must give the same
        // answer.
        var before = File.Exists(path) ? File.ReadAllText(path) : null;
        var capture = new MemoryLogSink();

        var store = new FilePrefStore(path, new Log(capture));
        store.SetInt("Money", 900);
        store.SetInt("SelectedCar", 3);

        Assert.Equal(900, store.GetInt("Money"));
        Assert.NotNull(store.SaveProblem);
        Assert.False(store.Flush());
        // Two sets and one flush have failed by now, yet a single error is allowed.
        Assert.Single(capture.Errors);
        Assert.Equal(before, File.Exists(path) ? File.ReadAllText(path) : null);
    }

    [Fact]
    public void AWriteThatWorksAgainAfterAFailureSavesEverythingAndClearsTheProblem()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new FilePrefStore(path, new Log());
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("Money", 900);
        Assert.NotNull(store.SaveProblem);

        Directory.Delete(path + ".tmp");
        // Nothing is set after the folder is gone, so the value in the reopened store can only
        // come from this retry.
        Assert.True(store.Flush());

        Assert.Null(store.SaveProblem);
        Assert.Equal(900, new FilePrefStore(path, new Log()).GetInt("Money"));
    }

    [Fact]
    public void ADamagedSaveThatCannotBeMovedAsideIsKeptAsItIs()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // The damaged text is written before the folder is locked, so the store can read it but
        // cannot rename it.
        BrokenFile.Break(path, Breakage.ReadOnlyFolder, "{ damaged");
        var capture = new MemoryLogSink();

        var store = new FilePrefStore(path, new Log(capture));
        store.SetInt("Money", 900);

        // With no way to rescue the old file, the store gives up saving altogether instead of
        // writing over it.
        Assert.True(store.MemoryOnly);
        Assert.Equal("{ damaged", File.ReadAllText(path));
        Assert.Contains(capture.Errors, e => e.Contains("could not be moved aside"));
    }

    [Theory]
    [InlineData(Breakage.FolderInTheWay)]
    [InlineData(Breakage.ReadOnlyFile)]
    [InlineData(Breakage.ReadOnlyFolder)]
    [InlineData(Breakage.FullDisk)]
    public void AnalyticsEventsStillCountWhenTheFileCannotBeWrittenAndTheFailureIsLoggedOnce(Breakage how)
    {
        using var dir = new TempFolder();
        var path = dir.File("analytics.jsonl");
        // No content is given, so with ReadOnlyFolder the file does not exist and creating it is
        // what fails.
        BrokenFile.Break(path, how);
        var capture = new MemoryLogSink();
        var analytics = new Analytics(path, new Log(capture));

        analytics.Event("racer_Chasewin");
        analytics.Event("Get Double Reward");

        Assert.Equal(["racer_Chasewin", "Get Double Reward"], analytics.Sent);
        Assert.Single(capture.Errors);
    }

    [Theory]
    [InlineData(Breakage.FolderInTheWay)]
    [InlineData(Breakage.ReadOnlyFile)]
    [InlineData(Breakage.ReadOnlyFolder)]
    [InlineData(Breakage.FullDisk)]
    public void ALogFileThatCannotBeWrittenIsSaidOnceOnTheConsoleAndTheOtherSinksGoOn(Breakage how)
    {
        using var dir = new TempFolder();
        var path = dir.File("game.log");
        BrokenFile.Break(path, how);
        var console = new StringWriter();
        var memory = new MemoryLogSink();

        // The failing sink comes first, so the memory sink receives its lines only if the failure
        // does not stop the log from going on.
        var log = new Log(new FileLogSink(path, console), memory);
        log.Info("first");
        log.Error("second");

        Assert.Equal(["first", "second"], memory.Lines.Select(l => l.Text));
        // Two lines were logged but the console may hold one complaint, and it must name the path.
        var said = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, said);
    }

    /// <summary>
    /// Read-only files and folders can still be read, so those cases load "shop.test" without an
    /// error. Only the folder in the way forces the default and a log entry. FullDisk is left out
    /// because it concerns writing.
    /// </summary>
    [Theory]
    [InlineData(Breakage.FolderInTheWay, true)]
    [InlineData(Breakage.ReadOnlyFile, false)]
    [InlineData(Breakage.ReadOnlyFolder, false)]
    public void SettingsThatCannotBeReadFallBackToTheBuiltInValues(Breakage how, bool logged)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        BrokenFile.Break(path, how, "{\"StoreHost\": \"shop.test\"}");
        var capture = new MemoryLogSink();

        var settings = Settings.Load(path, new Log(capture));

        Assert.Equal(how == Breakage.FolderInTheWay ? Settings.Defaults["StoreHost"] : "shop.test", settings.StoreHost);
        Assert.Equal(logged, capture.Errors.Any());
    }
}
