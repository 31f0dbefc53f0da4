/*
 * Breaks one file in the data folder, then plays the chase to a win and checks what the result
 * line claims against what is on disk. A blocked analytics file must cost the player nothing,
 * while a blocked save must be reported on the result line and in the errors.
 */
using Host;
using Host.Tests.Services;

namespace App.Tests.ChaseRuns;

/// <summary>A won chase level whose data folder fails part-way: the level still ends and pays, and says what was kept.</summary>
public sealed class UnsavedRunTests
{
    /// <summary>
    /// Car 0 with seed 1 is expected to win; the callers check for " win " themselves, since their
    /// other checks mean little after a loss.
    /// </summary>
    private static (int Code, string Result, string Errors) WinChase(string dir)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = EntryPoint.Run(["--headless", "--scene", "Chase", "--autopilot", "--car", "0", "--data-dir", dir, "--seed", "1"], output, errors);
        var result = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("result:"));
        return (code, result, errors.ToString());
    }

    private static int Money(string result) => int.Parse(result.Split(' ').Single(t => t.StartsWith("money="))["money=".Length..]);

    [Theory]
    [InlineData(Breakage.FolderInTheWay)]
    [InlineData(Breakage.ReadOnlyFile)]
    [InlineData(Breakage.FullDisk)]
    public void AnAnalyticsFileThatCannotBeWrittenDoesNotStopTheLevelFromPaying(Breakage how)
    {
        using var dir = new TempFolder();
        BrokenFile.Break(dir.File("analytics.jsonl"), how);

        var (code, result, _) = WinChase(dir.Path);

        Assert.Equal(0, code);
        Assert.Contains(" win ", result);
        Assert.DoesNotContain("saved=no", result);
        Assert.True(Money(result) > 0);
        Assert.Equal(Money(result), new FilePrefStore(dir.File("prefs.json"), new Log()).GetInt("Money"));
    }

    [Fact]
    public void AWinWhoseSaveCouldNotBeWrittenSaysSoInsteadOfPassingForAKeptOne()
    {
        using var dir = new TempFolder();
        // The folder takes the temporary name and leaves prefs.json itself free. That prefs.json
        // is still missing at the end shows that the save did not go around the temporary file.
        BrokenFile.Break(dir.File("prefs.json.tmp"), Breakage.FolderInTheWay);

        var (code, result, errors) = WinChase(dir.Path);

        Assert.Equal(0, code);
        Assert.Contains(" win ", result);
        // TrimEnd drops the "\r" that splitting at "\n" leaves behind where lines end in "\r\n".
        Assert.EndsWith("saved=no", result.TrimEnd());
        Assert.Contains("could not be saved", errors);
        Assert.False(File.Exists(dir.File("prefs.json")));
    }
}
