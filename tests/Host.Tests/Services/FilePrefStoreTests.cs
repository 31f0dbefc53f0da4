/*
 * Exercises the preference store through its file: what survives reopening, what is refused, and
 * what happens to files that are damaged, oddly encoded or impossible to write. The usual pattern
 * is to set values through one FilePrefStore and then build a second on the same path, which can
 * know only what reached the disk. Rules that need no file are checked on MemoryPrefStore. Saves
 * go through a sibling named with ".tmp", so a folder placed under that name makes them fail, and
 * deleting it lets them work again.
 */
using Host;

namespace Host.Tests.Services;

public class FilePrefStoreTests
{
    [Fact]
    public void ValuesOfEachKindSurviveReopening()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FilePrefStore(dir.File("prefs.json"), log);
        store.SetInt("Money", -700);
        store.SetInt("Car0", 1);
        store.SetFloat("Volume", 0.25f);
        // JSON has no number for NaN, so this value needs its own written form; it is checked with
        // IsNaN below because NaN does not equal itself.
        store.SetFloat("Odd", float.NaN);
        store.SetString("CarColorsLocked0", "AgMAAAAF");
        store.SetString("Name", "Zoë \"quoted\"\n");

        // The first store is neither flushed nor disposed, so the setters themselves must have
        // brought the file up to date.
        var reopened = new FilePrefStore(dir.File("prefs.json"), log);

        Assert.Equal(-700, reopened.GetInt("Money"));
        Assert.Equal(1, reopened.GetInt("Car0"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.Equal("AgMAAAAF", reopened.GetString("CarColorsLocked0"));
        Assert.Equal("Zoë \"quoted\"\n", reopened.GetString("Name"));
        Assert.Equal(6, reopened.Count);
    }

    [Fact]
    public void KeysAreCaseSensitiveAndReadsOfAbsentOrOtherKindKeysGiveTheDefault()
    {
        var store = new MemoryPrefStore();
        store.SetInt("Money", 5);
        store.SetString("Text", "x");

        // The default 9 differs from the stored 5 and from zero, so a match on the wrong case or a
        // silent conversion would show.
        Assert.Equal(9, store.GetInt("money", 9));
        Assert.Equal(9, store.GetInt("Text", 9));
        Assert.Equal("d", store.GetString("Money", "d"));
        Assert.Equal("", store.GetString("absent"));
        Assert.False(store.HasKey("money"));
    }

    [Fact]
    public void EraseAllLeavesAFreshStoreOnDisk()
    {
        using var dir = new TempFolder();
        var store = new FilePrefStore(dir.File("prefs.json"), new Log());
        store.SetInt("Money", 10);
        store.DeleteAll();

        var reopened = new FilePrefStore(dir.File("prefs.json"), new Log());
        Assert.Equal(0, reopened.Count);
    }

    /// <summary>
    /// Each case breaks the form at another level: the syntax, the outer object, the kind wrapper,
    /// the number's type, its range (99999999999 is above the int limit of 2147483647) and an
    /// unknown kind. One bad entry rejects the whole file, so "Good" is not kept either, and an
    /// empty file counts as damaged rather than new.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Money\": 5}")]
    [InlineData("{\"Money\": {\"int\": \"five\"}}")]
    [InlineData("{\"Money\": {\"int\": 99999999999}}")]
    [InlineData("{\"Good\": {\"int\": 1}, \"Bad\": {\"bool\": true}}")]
    [InlineData("")]
    public void AnUnreadableFileIsMovedAsideLoggedAndReplacedByAnEmptyStore(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var capture = new MemoryLogSink();

        var store = new FilePrefStore(path, new Log(capture));

        Assert.Equal(0, store.Count);
        Assert.NotNull(store.MovedAsidePath);
        // The player's data must be kept character for character, and the logged error must name
        // the place where it went.
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(capture.Errors, e => e.Contains("unreadable") && e.Contains(store.MovedAsidePath!));

        store.SetInt("Money", 3); // the game goes on and saves normally
        Assert.Equal(3, new FilePrefStore(path, new Log()).GetInt("Money"));
    }

    [Fact]
    public void ALeftoverTemporaryFileDoesNotDisturbLoading()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        new FilePrefStore(path, new Log()).SetInt("Money", 42);
        // This is what a writer stopped halfway would leave behind; loading must take the finished
        // file and ignore this one.
        File.WriteAllText(path + ".tmp", "{ half writt");

        Assert.Equal(42, new FilePrefStore(path, new Log()).GetInt("Money"));
    }

    [Fact]
    public void TheStoreRefusesEmptyKeysAndOverlongStrings()
    {
        var store = new MemoryPrefStore();
        Assert.Throws<PrefStoreRefusedException>(() => store.SetInt("", 1));
        // One character above the limit is the smallest length that must be refused; the count
        // below shows that a refused set leaves nothing behind.
        Assert.Throws<PrefStoreRefusedException>(() => store.SetString("Big", new string('x', PrefStore.MaxStringLength + 1)));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void AFailedDiskWriteIsLoggedAndTheValueStaysInMemory()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var capture = new MemoryLogSink();
        var store = new FilePrefStore(path, new Log(capture));
        Directory.CreateDirectory(path + ".tmp"); // the temporary file cannot be created

        store.SetInt("Money", 5);

        Assert.Equal(5, store.GetInt("Money"));
        Assert.Contains(capture.Errors, e => e.Contains("saving preferences"));
        Directory.Delete(path + ".tmp");
        // Setting another key is enough to save Money too, because a save writes the whole store
        // and not just the changed key.
        store.SetInt("Car0", 1);
        Assert.Equal(5, new FilePrefStore(path, new Log()).GetInt("Money"));
    }
}

public class SavedFileFormTests
{
    /// <summary>
    /// The UTF-8 byte order mark, put in front by hand because neither the u8 literal nor GetBytes
    /// adds one.
    /// </summary>
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    [Fact]
    public void ASaveWithAByteOrderMarkIsReadAsTheValidFileItIs()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllBytes(path, [.. Utf8Mark, .. "{\"Money\": {\"int\": 900}, \"Name\": {\"string\": \"Zoë\"}}"u8]);
        var capture = new MemoryLogSink();

        var store = new FilePrefStore(path, new Log(capture));

        Assert.Equal(900, store.GetInt("Money"));
        Assert.Equal("Zoë", store.GetString("Name"));
        Assert.Null(store.MovedAsidePath);
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void AValueOfTheWrongKindIsLoggedAndTheFileAsItWasIsKeptAsideWhenItIsReplaced()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        const string handEdited = "{\"Money\": {\"string\": \"900\"}}";
        File.WriteAllText(path, handEdited);
        var capture = new MemoryLogSink();
        var store = new FilePrefStore(path, new Log(capture));

        Assert.Equal(0, store.GetInt("Money"));
        // The repeated read is deliberate: with the single error expected below, it shows that a
        // wrong kind is reported once and not on every read.
        Assert.Equal(0, store.GetInt("Money"));
        Assert.Single(capture.Errors, e => e.Contains("\"Money\"") && e.Contains("a string"));

        store.SetInt("Money", 300);

        // A wrong kind does not move the file aside at load. The copy is made when the first save
        // is about to replace the hand-edited text.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.replaced-*"));
        Assert.Equal(handEdited, File.ReadAllText(aside));
        Assert.Contains(capture.Errors, e => e.Contains(aside));
        Assert.Equal(300, new FilePrefStore(path, new Log()).GetInt("Money"));
    }

    /// <summary>
    /// Unlike the preference store, settings lose just the faulty entry: StoreHost takes its
    /// default while PackageIdentifier from the same file is kept. The second value is the word the
    /// error must contain for that JSON kind.
    /// </summary>
    [Theory]
    [InlineData("null", "null")]
    [InlineData("5", "number")]
    [InlineData("true", "true")]
    [InlineData("{}", "object")]
    public void ASettingThatIsNotTextIsLoggedAndKeepsItsDefault(string json, string kind)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        File.WriteAllBytes(path, [.. Utf8Mark, .. System.Text.Encoding.UTF8.GetBytes($"{{\"StoreHost\": {json}, \"PackageIdentifier\": \"com.test.game\"}}")]);
        var capture = new MemoryLogSink();

        var settings = Settings.Load(path, new Log(capture));

        Assert.Equal(Settings.Defaults["StoreHost"], settings.StoreHost);
        Assert.Equal("com.test.game", settings.PackageIdentifier);
        Assert.Single(capture.Errors, e => e.Contains("StoreHost") && e.Contains(kind));
    }

    [Fact]
    public void TheSaveNoticeSaysWhileProgressIsNotSavedAndClearsWhenItIs()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var log = new Log();
        var prefs = new FilePrefStore(path, log);
        var settings = new Settings();
        var host = new GameHost(new HostServices(log, prefs, new Analytics(), new AppServices(settings, log, AppServices.RecordOnly), settings));
        var notice = SaveNotice.AddTo(host);
        // The notice is read after a step each time, so that the frame has had a chance to refresh
        // its text.
        host.Step(1f / 60f);
        Assert.Equal("", notice.Text);

        Directory.CreateDirectory(path + ".tmp");
        prefs.SetInt("Money", 900);
        host.Step(1f / 60f);
        Assert.Contains("could not be saved", notice.Text);

        Directory.Delete(path + ".tmp");
        // Flush retries the pending save without any new change, which is what lets the notice
        // clear.
        prefs.Flush();
        host.Step(1f / 60f);
        Assert.Equal("", notice.Text);
    }
}
