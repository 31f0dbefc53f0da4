using Host;

namespace App.Content;

/// <summary>
/// The game's music, composed in code: one recipe per track (root note, chord progression, tempo), each
/// synthesised the first time its samples are read, on whatever thread reads them (the splash and the level
/// loader ask on workers; a run without sound never does). Menus and each map have tracks of their own, so
/// levels do not all sound the same.
/// </summary>
public static class MusicTracks
{
    private static readonly (string Name, float Root, int[] Chords, int Bpm)[] Recipes =
    [
        ("garage groove", 130.8f, [0, 4, 9, 5], 96),
        ("menu lounge", 123.5f, [0, 5, 3, 7], 90),
        ("hill sprint", 110f, [0, 5, 7, 3], 120),
        ("desert heat", 98f, [0, 3, 5, 7], 140),
        ("night city", 92.5f, [0, 8, 3, 10], 128),
        ("snow drift", 146.8f, [0, 7, 9, 5], 116),
        ("coast road", 138.6f, [0, 4, 7, 9], 124),
        ("mountain pass", 103.8f, [0, 10, 8, 7], 134),
    ];

    private static readonly AudioClip[] Tracks = MakeTracks();

    // A loop, not a query over the recipes: that one compiled its generic code on a cold start, in the first level's build.
    private static AudioClip[] MakeTracks()
    {
        var tracks = new AudioClip[Recipes.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var (name, root, chords, bpm) = Recipes[i];
            tracks[i] = new AudioClip($"music {name}", () => GameSounds.Music(root, chords, bpm));
        }
        return tracks;
    }

    public static int Count => Recipes.Length;

    /// <summary>Composes every track on a worker thread, so no scene waits for its music later.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        foreach (var track in Tracks) _ = track.Samples;
    });

    public static AudioClip Track(int index) => Tracks[Math.Clamp(index, 0, Tracks.Length - 1)];

    /// <summary>
    /// A playlist of the menus' two tracks. The last clip of a playlist is never drawn, so it ends with a
    /// spare that only sounds when the list is played in order elsewhere.
    /// </summary>
    public static List<AudioClip> Menu() => [Track(0), Track(1), Track(0)];

    /// <summary>The two tracks of map <paramref name="map"/> (0-based), the first repeated as the spare at the end.</summary>
    public static List<AudioClip> ForMap(int map)
    {
        int first = 2 + (map % 6 + 6) % 6;
        int second = 2 + (map + 3) % 6;
        return [Track(first), Track(second), Track(first)];
    }
}
