/*
 * Checks when a Playlist gives its AudioSource a clip, which clip that can be, and whether it
 * plays unasked. Music builds a seeded host with a listener and a playlist beside its source; the
 * tests then step frames and read the source. The choice comes after about a second of scaled game
 * time.
 */
using Game;
using Host;

namespace Game.Tests.Shell;

public class PlaylistTests
{
    private static readonly AudioClip[] Clips = Enumerable.Range(0, 3).Select(i => new AudioClip($"track {i}", new float[100])).ToArray();

    private static (GameHost Host, Playlist List, AudioSource Source) Music(int clips, bool autoStart, int seed = 1)
    {
        var host = new GameHost();
        host.Random.Reseed(seed);
        host.CreateObject("ears").AddComponent<AudioListener>();
        var obj = host.CreateObject("music");
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        var list = obj.AddComponent<Playlist>();
        list.playlist = Clips.Take(clips).ToList();
        list.autoStart = autoStart;
        return (host, list, source);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneSecondInTheOnlyClipIsSetAndPlaysWhenAskedTo(bool autoStart)
    {
        var (host, _, source) = Music(1, autoStart);
        // Frames 59 and 61 bracket the moment of choice, so the test does not depend on how
        // rounding falls at frame 60.
        host.StepFrames(59);
        Assert.Null(source.Clip);

        host.StepFrames(2);

        Assert.Same(Clips[0], source.Clip);
        Assert.Equal(autoStart, source.IsPlaying);
    }

    [Fact]
    public void WithThreeClipsOnlyTheFirstTwoAreEverChosen()
    {
        var chosen = new HashSet<string>();
        // Each seed gets a fresh host. Over 60 seeds both names have to turn up, and "track 2"
        // must not.
        for (int seed = 0; seed < 60; seed++)
        {
            var (host, _, source) = Music(3, autoStart: true, seed);
            host.StepFrames(70);
            chosen.Add(source.Clip!.Name);
        }

        Assert.Equal(new HashSet<string> { "track 0", "track 1" }, chosen);
    }

    [Fact]
    public void WithoutAutoStartNothingPlaysUntilPlayIsCalled()
    {
        var (host, list, source) = Music(3, autoStart: false);
        host.StepFrames(120);
        Assert.NotNull(source.Clip);
        Assert.False(source.IsPlaying);

        list.Play();

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AStoppedGameDelaysTheChoiceUntilTimeRunsAgain()
    {
        var (host, _, source) = Music(2, autoStart: true);
        host.Time.TimeScale = 0f;
        // Were stopped frames counted, 300 of them would be ample for a choice. The 61 frames
        // after it must then suffice alone.
        host.StepFrames(300);
        Assert.Null(source.Clip);

        host.Time.TimeScale = 1f;
        host.StepFrames(61);

        Assert.Same(Clips[0], source.Clip);
        Assert.True(source.IsPlaying);
    }
}
