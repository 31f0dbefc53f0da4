/*
 * Covers the command line at two levels. CommandLine.Parse is called directly where only the
 * values matter, and EntryPoint.Run where the exit code, the messages or the files count. Code 0
 * means the run or the help went through, and 2 means the request was refused. Runs that may touch
 * the disk get a data folder of their own under the temp path.
 */
using App;

namespace App.Tests.CommandLineTests;

/// <summary>
/// Scene numbers are positions in SceneCatalog, so reordering the catalog breaks the expectations
/// at the end of this class.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// The cases sit on the edges of the ranges: a level speed of 21 is refused here, while 20 is
    /// read in the next test. NaN needs its own case because it compares false with any number, so
    /// a plain "less than zero" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "x" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs")]
    [InlineData(new[] { "--scene" }, "--scene needs")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs")]
    [InlineData(new[] { "--level-speed" }, "--level-speed needs")]
    [InlineData(new[] { "--level-speed", "0" }, "--level-speed needs")]
    [InlineData(new[] { "--level-speed", "21" }, "--level-speed needs")]
    [InlineData(new[] { "--level-speed", "2.5" }, "--level-speed needs")]
    [InlineData(new[] { "--headless", "--level-speed", "4" }, "--level-speed speeds up a window run")]
    [InlineData(new[] { "--fly" }, "unknown option \"--fly\"")]
    [InlineData(new[] { "level1" }, "unknown option \"level1\"")]
    public void BadCommandLinesExitWithCodeTwoAndSayWhy(string[] args, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = EntryPoint.Run(args, output, errors);

        Assert.Equal(2, code);
        Assert.Contains(message, errors.ToString());
        Assert.Contains("Usage:", errors.ToString());
        // The complaint and the usage text go to the error writer only, so a reader of the normal
        // output does not mistake them for a result.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void OptionsAreReadWithTheirValues()
    {
        // The "-7" shows that a value may begin with a dash without being taken for an option.
        var (o, error) = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--seconds", "2.5", "--scene", "3", "--data-dir", "/tmp/x", "--seed", "-7" });
        var (window, windowError) = CommandLine.Parse(new[] { "--level-speed", "20", "--after-result", "1.5" });

        Assert.Null(error);
        Assert.True(o!.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("3", o.Scene);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Null(windowError);
        Assert.Equal((20, 1.5), (window!.LevelSpeed, window.AfterResult));
    }

    [Fact]
    public void AHeadlessRunStopsAfterItsFramesAndPrintsOneResultLine()
    {
        // The name is new and the folder is not created here, so the run has to make it before
        // game.log can exist.
        var dir = Path.Combine(Path.GetTempPath(), "cargame-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = EntryPoint.Run(new[] { "--headless", "--frames", "120", "--data-dir", dir }, output, new StringWriter());

            Assert.Equal(0, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var result = Assert.Single(lines, l => l.StartsWith("result:"));
            Assert.Contains("frames=120", result);
            Assert.True(File.Exists(Path.Combine(dir, "game.log")));
        }
        finally
        {
            // Runs after a failed assertion too. The check is needed because a run that stopped
            // early may not have made the folder, and Delete throws on a missing one.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithCodeTwo()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargame-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            // "Nowhere" has the form of a valid value; it can only be refused once it is looked up
            // among the scenes.
            int code = EntryPoint.Run(new[] { "--headless", "--scene", "Nowhere", "--data-dir", dir }, new StringWriter(), new StringWriter());
            Assert.Equal(2, code);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void HelpListsEverySceneByNumberAndName()
    {
        var output = new StringWriter();
        Assert.Equal(0, EntryPoint.Run(new[] { "--help" }, output, new StringWriter()));

        var scenes = App.Scenes.SceneCatalog.Create();
        var lines = output.ToString().Split('\n').Select(l => l.Trim()).ToList();
        // Each entry must equal a whole trimmed line, such as "1  Garage" with two spaces, so a
        // name that merely appears inside other help text does not count.
        for (int i = 0; i < scenes.Count; i++) Assert.Contains($"{i}  {scenes.NameOf(i)}", lines);
        Assert.Equal("Splash", scenes.NameOf(0));
    }

    [Theory]
    [InlineData("Maps", 2)]
    [InlineData("2", 2)]
    [InlineData("Garage", 1)]
    public void ASceneIsChosenByNameOrNumber(string scene, int index)
    {
        var (options, _) = CommandLine.Parse(new[] { "--scene", scene });
        // ResolveScene returns the index together with an error, which must be null here; the cast
        // gives the expected tuple the matching type.
        Assert.Equal((index, (string?)null), options!.ResolveScene(App.Scenes.SceneCatalog.Create()));
    }
}
