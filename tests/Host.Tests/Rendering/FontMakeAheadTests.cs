using Host;

namespace Host.Tests.Rendering;

/// <summary>
/// A text that will grow (a pop-up swelling as it fades) has the faces of every size it passes through made in
/// the background while its screen is prepared, so the frames it grows in only find them.
/// </summary>
public class FontMakeAheadTests
{
    private static string ShippedResources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CarGame.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "src", "app", "Resources");
    }

    [Theory]
    // A message at 38 px growing to two and a third times that: every bucket from 40 to 96.
    [InlineData(38.4f, 89.6f, new[] { 40, 44, 48, 64, 96 }, new[] { 36, 128 })]
    // Small text goes up a pixel at a time.
    [InlineData(20f, 23f, new[] { 20, 21, 22, 23 }, new[] { 19, 24 })]
    // Past the largest size there is nothing larger to make.
    [InlineData(250f, 900f, new[] { 256 }, new[] { 192 })]
    [InlineData(30f, 30f, new[] { 32 }, new[] { 28, 36 })]
    public void EverySizeBetweenIsMadeOnceAndNoneBeyond(float from, float to, int[] made, int[] notMade)
    {
        using var fonts = new FontLibrary(new Resources(ShippedResources(), new Log(new MemoryLogSink())), new Log(new MemoryLogSink()));

        int started = fonts.MakeAhead(FontStyle.Regular, from, to);
        int again = fonts.MakeAhead(FontStyle.Regular, from, to);

        Assert.Equal(made.Length, started);
        Assert.Equal(0, again);
        Assert.All(made, size => Assert.True(fonts.IsBeingMade(FontStyle.Regular, size), $"{size} px is not being made"));
        Assert.All(notMade, size => Assert.False(fonts.IsBeingMade(FontStyle.Regular, size), $"{size} px is made too"));
        Assert.False(fonts.IsBeingMade(FontStyle.Bold, made[0]));
    }

    [Fact]
    public void AMissingFaceMakesNothingAheadAndSaysSo()
    {
        var sink = new MemoryLogSink();
        using var empty = new TempFolder();
        using var fonts = new FontLibrary(new Resources(empty.Path, new Log(sink)), new Log(sink));

        Assert.Equal(0, fonts.MakeAhead(FontStyle.Bold, 40f, 90f));
        Assert.False(fonts.IsBeingMade(FontStyle.Bold, 40));
        Assert.Contains(sink.Errors, e => e.Contains("DejaVuSans-Bold") && e.Contains("not found"));
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("fonts-ahead-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
