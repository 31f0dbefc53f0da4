/*
 * Starts very short headless runs on data folders in different states and checks the exit code,
 * the messages and what is left on disk. The rule depends on who chose the folder: one named with
 * --data-dir that cannot keep the save is refused with code 2, while the player's own folder lets
 * the game play on with "saved=no". A folder already in use is refused either way. Start passes
 * the player's folder separately, which keeps these runs off the real one.
 */
using App;
using Host;
using Host.Tests.Services;

namespace App.Tests.CommandLineTests;

/// <summary>How a run starts on data folders that are missing, broken, read-only or already in use.</summary>
public class DataFolderTests
{
    private sealed record Run(int Code, string Output, string Errors);

    /// <summary>
    /// Without --data-dir in the arguments the run uses playerFolder. Tests that name a data folder
    /// may pass null.
    /// </summary>
    private static Run Start(string? playerFolder, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = EntryPoint.Run(args, output, errors, playerFolder);
        return new Run(code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Five frames are enough to go through start-up, the result line and the closing of the
    /// folder.
    /// </summary>
    private static readonly string[] ShortRun = ["--headless", "--frames", "5"];

    /// <summary>
    /// The first value is picked up by the switch in the test below, so a new kind needs a case
    /// there as well; the second is a part of the expected message.
    /// </summary>
    public static TheoryData<string, string> RefusedDataDirs => new()
    {
        { "file", "is a file, not a folder" },
        { "file/below", "could not be made" },
        { "read-only", "cannot be used" },
        { "save-in-the-way", "progress will not be saved" },
    };

    [Theory]
    [MemberData(nameof(RefusedDataDirs))]
    public void ADataDirTheGameCannotUseIsAClearErrorWithCodeTwo(string kind, string message)
    {
        using var top = new TempFolder();
        string dir = top.File("data");
        switch (kind)
        {
            case "file": File.WriteAllText(dir, "not a folder"); break;
            // The path leads through a plain file, so no folder can be created there.
            case "file/below": File.WriteAllText(dir, "not a folder"); dir = Path.Combine(dir, "below"); break;
            case "read-only": Directory.CreateDirectory(dir); BrokenFile.Break(Path.Combine(dir, "prefs.json"), Breakage.ReadOnlyFolder); break;
            case "save-in-the-way": Directory.CreateDirectory(dir); BrokenFile.Break(Path.Combine(dir, "prefs.json"), Breakage.FolderInTheWay); break;
        }

        var run = Start(top.File("player"), [.. ShortRun, "--data-dir", dir]);

        Assert.Equal(2, run.Code);
        // A single line means that the usage text is not printed: the command line was well formed
        // and only the folder is at fault.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.DoesNotContain("   at ", run.Errors); // a message, not a stack trace
        // The player's folder was offered but must not be created, which shows that the run did
        // not quietly fall back to it.
        Assert.False(Directory.Exists(top.File("player")));
    }

    [Theory]
    [InlineData("game.log")]
    [InlineData("settings.json")]
    [InlineData("analytics.jsonl")]
    public void ADataDirWithAnotherFileInTheWayStillPlays(string name)
    {
        using var dir = new TempFolder();
        BrokenFile.Break(dir.File(name), Breakage.FolderInTheWay);

        // Choosing a car gives the run something to save, so the last check can prove that the
        // prefs still reach the disk.
        var run = Start(null, [.. ShortRun, "--data-dir", dir.Path, "--car", "2"]);

        Assert.Equal(0, run.Code);
        Assert.Contains("result:", run.Output);
        Assert.Equal(2, new FilePrefStore(dir.File("prefs.json"), new Log()).GetInt("SelectedCar"));
    }

    [Theory]
    [InlineData(Breakage.ReadOnlyFolder)]
    [InlineData(Breakage.ReadOnlyFile)]
    [InlineData(Breakage.FolderInTheWay)]
    public void APlayersFolderThatCannotKeepTheSavePlaysWithoutSavingAndSaysSo(Breakage how)
    {
        using var player = new TempFolder();
        const string saved = "{\"Money\": {\"int\": 500}}";
        BrokenFile.Break(player.File("prefs.json"), how, saved);

        var run = Start(player.Path, [.. ShortRun, "--car", "2"]);

        Assert.Equal(0, run.Code);
        Assert.Contains("saved=no", Assert.Single(run.Output.Split('\n'), l => l.StartsWith("result:")));
        Assert.Contains("progress", run.Errors);
        // With FolderInTheWay the path is a folder and has no text to read. In the other cases the
        // old save must be unchanged, character for character.
        if (how != Breakage.FolderInTheWay) Assert.Equal(saved, File.ReadAllText(player.File("prefs.json")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondCopyOnTheSameFolderIsRefusedAndTheFirstCopysSaveIsUntouched(bool namedFolder)
    {
        using var dir = new TempFolder();
        new FilePrefStore(dir.File("prefs.json"), new Log()).SetInt("Money", 900);
        // Holds the folder until the test ends, playing the part of the first copy while the run
        // below tries to open the same one.
        using var first = DataFolder.Open(dir.Path);
        Assert.Equal(DataFolderState.Usable, first.State);

        var run = namedFolder
            ? Start(null, [.. ShortRun, "--car", "1", "--data-dir", dir.Path])
            : Start(dir.Path, [.. ShortRun, "--car", "1"]);

        Assert.Equal(2, run.Code);
        Assert.Contains("already running", run.Errors);
        // No log and no saved car: the refusal has to come before the second copy writes anything.
        Assert.False(File.Exists(dir.File("game.log")));
        Assert.False(new FilePrefStore(dir.File("prefs.json"), new Log()).HasKey("SelectedCar"));
    }

    [Fact]
    public void TheLockGoesWithTheRunThatHeldIt()
    {
        using var dir = new TempFolder();
        Assert.Equal(0, Start(null, [.. ShortRun, "--data-dir", dir.Path]).Code);
        // Both runs share this process, so the second succeeds only if the lock is released when
        // Run returns and not when the process exits.
        Assert.Equal(0, Start(null, [.. ShortRun, "--data-dir", dir.Path]).Code);
    }

    /// <summary>
    /// The first case pairs a valid car with an unknown scene, in that order: the car must not be
    /// saved before the scene has been checked.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--car", "3", "--scene", "nosuch" }, "no scene \"nosuch\"")]
    [InlineData(new[] { "--scene", "99", "--car", "1" }, "no scene \"99\"")]
    [InlineData(new[] { "--scene", "-1" }, "no scene \"-1\"")]
    [InlineData(new[] { "--car", "8" }, "--car needs")]
    [InlineData(new[] { "--car", "5", "--frames", "0" }, "--frames needs")]
    public void ARejectedCommandLineLeavesTheDataFolderUntouched(string[] args, string message)
    {
        using var top = new TempFolder();
        var named = top.File("named");
        var player = top.File("player");

        // The same arguments run against a named folder and against the player's, since both
        // routes must reject them before opening anything.
        var withNamed = Start(player, [.. args, "--data-dir", named]);
        var withPlayers = Start(player, args);

        foreach (var run in new[] { withNamed, withPlayers })
        {
            Assert.Equal(2, run.Code);
            Assert.StartsWith("error: ", run.Errors);
            Assert.Contains(message, run.Errors);
            Assert.Contains("Usage:", run.Errors);
        }
        // Neither folder existed beforehand, so finding one now would mean that the run had begun
        // to prepare it.
        Assert.False(Directory.Exists(named));
        Assert.False(Directory.Exists(player));
    }
}
