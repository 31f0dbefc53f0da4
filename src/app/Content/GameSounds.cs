using Host;

namespace App.Content;

/// <summary>
/// The game's sounds, synthesised in code (it ships no recordings): an engine loop whose pitch follows the
/// revs, a crash, a siren, a click and three music loops. Each clip is made once per process.
/// </summary>
public static class GameSounds
{
    public const int Rate = 22050;

    private static readonly Lazy<AudioClip> LazyEngine = new(() => new AudioClip("engine", Engine()));
    private static readonly Lazy<AudioClip> LazyCrash = new(() => new AudioClip("crash", Crash()));
    private static readonly Lazy<AudioClip> LazySiren = new(() => new AudioClip("siren", Siren()));
    private static readonly Lazy<AudioClip> LazyClick = new(() => new AudioClip("click", Click()));
    private static readonly Lazy<AudioClip[]> LazyMusic = new(() =>
    [
        new AudioClip("music drive", Music(110f, [0, 5, 7, 3], 120)),
        new AudioClip("music chase", Music(98f, [0, 3, 5, 7], 140)),
        new AudioClip("music menu", Music(130.8f, [0, 4, 9, 5], 96)),
    ]);

    public static AudioClip EngineLoop => LazyEngine.Value;
    public static AudioClip CrashHit => LazyCrash.Value;
    public static AudioClip SirenLoop => LazySiren.Value;
    public static AudioClip ClickTick => LazyClick.Value;
    public static IReadOnlyList<AudioClip> MusicLoops => LazyMusic.Value;

    // One second of a low rumble: a few harmonics of 55 Hz with a little noise; loops seamlessly.
    private static float[] Engine()
    {
        var s = new float[Rate];
        var noise = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double v = 0.5 * Math.Sin(Math.Tau * 55 * t) + 0.3 * Math.Sin(Math.Tau * 110 * t) + 0.15 * Math.Sin(Math.Tau * 165 * t);
            v *= 0.8 + 0.2 * Math.Sin(Math.Tau * 25 * t); // firing pulses
            s[i] = (float)(0.45 * v + 0.05 * (noise.NextDouble() * 2 - 1));
        }
        return s;
    }

    private static float[] Crash()
    {
        var s = new float[Rate * 6 / 10];
        var noise = new Random(11);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            low += 0.2 * ((noise.NextDouble() * 2 - 1) - low);
            double thump = Math.Sin(Math.Tau * 60 * t) * Math.Exp(-t * 12);
            s[i] = (float)((0.7 * low + 0.6 * thump) * Math.Exp(-t * 5));
        }
        return s;
    }

    // Two seconds: a wail that rises and falls once; loops seamlessly.
    private static float[] Siren()
    {
        var s = new float[Rate * 2];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double f = 750 + 350 * Math.Sin(Math.Tau * t / 2.0);
            phase += Math.Tau * f / Rate;
            s[i] = (float)(0.35 * Math.Sign(Math.Sin(phase)) * 0.5 + 0.2 * Math.Sin(phase));
        }
        return s;
    }

    private static float[] Click()
    {
        var s = new float[Rate / 25];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            s[i] = (float)(0.6 * Math.Sin(Math.Tau * 1800 * t) * Math.Exp(-t * 180));
        }
        return s;
    }

    // Eight bars of bass and arpeggio over a four-chord progression (semitones above the root).
    internal static float[] Music(float root, int[] chords, int bpm)
    {
        double beat = 60.0 / bpm;
        int beats = 32;
        int[] arp = [0, 4, 7, 12];
        // The pitches, worked out once per chord rather than once per sample (they are the same numbers).
        var bassFs = new double[chords.Length];
        var arpFs = new double[chords.Length, arp.Length];
        for (int c = 0; c < chords.Length; c++)
        {
            bassFs[c] = root / 2 * Math.Pow(2, chords[c] / 12.0);
            for (int a = 0; a < arp.Length; a++) arpFs[c, a] = root * 2 * Math.Pow(2, (chords[c] + arp[a]) / 12.0);
        }
        var s = new float[(int)(beats * beat * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            int b = (int)(t / beat);
            double inBeat = t - b * beat;
            int chord = b / 8 % chords.Length;
            double bassF = bassFs[chord];
            double arpF = arpFs[chord, (int)(inBeat / (beat / 4)) % 4];
            double bass = Math.Sin(Math.Tau * bassF * t) * Math.Exp(-inBeat * 3);
            double lead = Math.Sin(Math.Tau * arpF * t) * Math.Exp(-(inBeat % (beat / 4)) * 14);
            double kick = b % 2 == 0 ? Math.Sin(Math.Tau * 50 * inBeat) * Math.Exp(-inBeat * 25) : 0;
            s[i] = (float)(0.3 * bass + 0.15 * lead + 0.35 * kick);
        }
        return s;
    }
}
