/*
 * Exercises the level selection screen against a preference store that is filled before the screen
 * exists. Tests get their screen from Open, which seeds the keys, builds the objects and wires
 * them to the LevelManager in one build scope, then steps one frame; the first assertions read
 * what the component chose from the store at that point. Visibility is read from the objects' own
 * active flags and a trophy from the identity of its sprite. What OpenNew and ResetPrefs do is
 * checked mainly in the store, since the open screen keeps its look until it opens again.
 */
using Host;

namespace Game.Tests.Garage;

public class LevelManagerTests
{
    private sealed record Screen(GameHost Host, LevelManager Maps, SceneObject[] Buttons, UiImage[] Trophies, SceneObject[] Badges, Sprite[] Pictures);

    /// <summary>Five lockable maps, four levels with trophy images, three badges; the store is set before the screen opens.</summary>
    private static Screen Open(params (string Key, int Value)[] stored)
    {
        var host = new GameHost();
        // The values must be in the store before the frame below, because the screen picks its
        // look from them as it opens.
        foreach (var (key, value) in stored) host.Prefs.SetInt(key, value);
        // The pictures are separate objects, so a test can tell by reference which one a trophy
        // received.
        var pictures = Enumerable.Range(1, 3).Select(i => Sprite.Whole(Texture.FromPixels($"trophy {i}", 1, 1, [1, 1, 1, 255]))).ToArray();
        var placeholder = Sprite.Whole(Texture.FromPixels("no trophy yet", 1, 1, [0, 0, 0, 255]));
        LevelManager maps;
        SceneObject[] buttons, badges;
        UiImage[] trophies;
        using (host.BeginBuild())
        {
            // Map names count from 1 but the array from 0, so the button at index k - 1 answers to
            // the key "OpenLevel" + k.
            buttons = Enumerable.Range(1, 5).Select(k => host.CreateObject($"Map{k}")).ToArray();
            trophies = Enumerable.Range(0, 4).Select(n =>
            {
                var image = host.CreateObject($"Trophy{n}").AddComponent<UiImage>();
                image.Sprite = placeholder;
                return image;
            }).ToArray();
            badges = Enumerable.Range(0, 3).Select(i => host.CreateObject($"New{i}")).ToArray();
            maps = host.CreateObject("LevelManager").AddComponent<LevelManager>();
            maps.buttons = buttons;
            maps.trophyImages = trophies;
            maps.trophySprite = pictures;
            maps.newMap = badges;
        }
        host.StepFrames(1);
        return new Screen(host, maps, buttons, trophies, badges, pictures);
    }

    private static bool[] Shown(IEnumerable<SceneObject> objects) => objects.Select(o => o.ActiveSelf).ToArray();

    [Fact]
    public void AFreshStoreHidesEveryLockedMapAndTrophyAndLeavesTheBadges()
    {
        var s = Open();

        Assert.All(s.Buttons, b => Assert.False(b.ActiveSelf));
        Assert.All(s.Trophies, t => Assert.False(t.Owner.ActiveSelf));
        Assert.All(s.Badges, b => Assert.True(b.ActiveSelf));
        // Level 0 counts as open with nothing stored, while level 1 is still closed.
        Assert.True(s.Maps.IsOpen(0));
        Assert.False(s.Maps.IsOpen(1));
    }

    /// <summary>
    /// A session number n from 2 to 6 opens map n - 1: 4 shows index 2 and stores OpenLevel3 as 1.
    /// The values 1 and 7 lie just outside that range and open nothing.
    /// </summary>
    [Theory]
    [InlineData("OpenLevel2", 1, new[] { false, true, false, false, false })]
    [InlineData("SessionNumber", 4, new[] { false, false, true, false, false })]
    [InlineData("SessionNumber", 6, new[] { false, false, false, false, true })]
    [InlineData("SessionNumber", 7, new[] { false, false, false, false, false })]
    [InlineData("SessionNumber", 1, new[] { false, false, false, false, false })]
    public void OnlyOpenedMapsStayVisible(string key, int value, bool[] shown)
    {
        var s = Open((key, value));

        Assert.Equal(shown, Shown(s.Buttons));
        if (key == "SessionNumber" && value is >= 2 and <= 6) Assert.Equal(1, s.Host.Prefs.GetInt("OpenLevel" + (value - 1)));
    }

    [Fact]
    public void TrophiesShowTheirPictureAndUnknownValuesLeaveTheImageAsItIs()
    {
        // A stored value v selects picture v - 1, so 2 gives Pictures[1]. The value 7 has no
        // picture, and that trophy stays visible with its placeholder.
        var s = Open(("Trophy0", 2), ("Trophy1", 7), ("Trophy2", 1), ("Trophy3", 3));

        Assert.Same(s.Pictures[1], s.Trophies[0].Sprite);
        Assert.Equal("no trophy yet", s.Trophies[1].Sprite!.Texture.Name);
        Assert.True(s.Trophies[1].Owner.ActiveSelf);
        Assert.Same(s.Pictures[0], s.Trophies[2].Sprite);
        Assert.Same(s.Pictures[2], s.Trophies[3].Sprite);
    }

    [Fact]
    public void OnlyABadgeMarkedExactlyOneIsHiddenAndOpenNewMarksItForNextTime()
    {
        var s = Open(("NewMap0", 2), ("NewMap1", 1));
        Assert.Equal(new[] { true, false, true }, Shown(s.Badges));

        s.Maps.OpenNew(2);
        Assert.True(s.Badges[2].ActiveSelf, "the badge goes the next time the screen opens");
        Assert.Equal(1, s.Host.Prefs.GetInt("NewMap2"));
    }

    [Fact]
    public void ResetPrefsLocksTheMapsAgainAndKeepsWinsTrophiesAndBadges()
    {
        var s = Open(("OpenLevel1", 1), ("OpenLevel3", 1), ("SessionNumber", 3), ("NewLevel", 2), ("FirstPlay0", 1), ("Trophy0", 1), ("NewMap0", 1));

        s.Maps.ResetPrefs();

        var prefs = s.Host.Prefs;
        // The default of -1 tells a stored 0 from a key that was deleted.
        Assert.Equal(0, prefs.GetInt("SessionNumber", -1));
        Assert.All(Enumerable.Range(1, 5), k => Assert.Equal(0, prefs.GetInt("OpenLevel" + k, -1)));
        Assert.Equal((2, 1, 1, 1), (prefs.GetInt("NewLevel"), prefs.GetInt("FirstPlay0"), prefs.GetInt("Trophy0"), prefs.GetInt("NewMap0")));
        Assert.True(s.Buttons[0].ActiveSelf, "the screen is not redrawn until it opens again");
    }
}
