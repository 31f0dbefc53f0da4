/*
 * Turns the argument list into an immutable options record, or into one error text. Parse walks
 * the arguments once, copying the record with each option it accepts and stopping at the first bad
 * one, then checks combinations that cannot work together. ResolveScene is a separate, later step,
 * because a scene name or number can only be checked against a scene list. Numbers are read with
 * the invariant culture, so a decimal point means the same on every machine.
 */
using System.Globalization;
using Host;

namespace App;

/// <summary>The executable's options. <see cref="Parse"/> never throws: a bad command line gives an error text.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// The nullable options stay null when they are not given, which keeps "not asked for" apart
    /// from a real value such as seed 0 or car 0.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public string? Screenshot { get; init; }
    public bool Autopilot { get; init; }
    public int? Car { get; init; }
    public bool AdsAlwaysFill { get; init; }
    public bool Stay { get; init; }
    public double? AfterResult { get; init; }
    public int? LevelSpeed { get; init; }

    /// <summary>The most game frames <c>--level-speed</c> runs for one frame shown.</summary>
    public const int MaxLevelSpeed = 20;

    /// <summary>The garage's cars are numbered 0 to this less one.</summary>
    public static int GarageCarCount => GarageCars.All.Count;

    /// <summary>
    /// The ranges in this text, such as 0-7 for cars and 1-20 for level speed, are typed in by
    /// hand, while the checks in Parse use GarageCarCount and MaxLevelSpeed. Change them together.
    /// </summary>
    public const string Usage = """
        Usage: CarGame [options]
          --headless          run without a window, frames as fast as possible at a fixed 1/60 s
          --frames N          stop after N frames
          --seconds S         stop after S seconds of real frame time
          --scene NAME|NUMBER start in this scene instead of the first one
          --data-dir DIR      keep saves, log and analytics in DIR (never touches the player's saves)
          --seed N            seed for repeatable random draws
          --screenshot FILE   save the last frame drawn before exit as a PNG (window runs)
          --autopilot         the AI driver drives the player's car
          --after-result S    a window run that stops at the level's result runs S seconds of game time more first
          --car N             select garage car N (0-7) before the first scene (odd numbers are police cars)
          --ads-always-fill   every ad request is filled at once (scripted runs); ads still show as usual
          --stay              go on to the level's end screen instead of stopping at the result (window runs)
          --level-speed N     levels run N times as fast (1-20): N game frames of a fixed 1/60 s for each frame
                              shown; menus keep their pace (window runs, for scripted play)
          --help              show this text
        """;

    /// <summary>
    /// Exactly one half of the result is null. An option given twice keeps its last value, and
    /// --help does not cut parsing short, so a bad argument after it still gives an error.
    /// </summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the option's value and moves the loop index past it, so the value is not read
            // as an option itself. At the end of the list it gives null, which every caller's
            // check turns into an error. Call it once per option.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--ads-always-fill": o = o with { AdsAlwaysFill = true }; break;
                case "--stay": o = o with { Stay = true }; break;
                case "--car":
                    // A missing value fails in TryParse, so it gets the same message as text or a
                    // number out of range. With eight cars, 7 passes and 8 fails.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var car) || car < 0 || car >= GarageCarCount)
                        return Fail(arg, $"a garage car number from 0 to {GarageCarCount - 1}");
                    o = o with { Car = car };
                    break;
                case "--frames":
                    if (!TryPositiveInt(Next(), out var frames)) return Fail(arg, "a whole number of frames above 0");
                    o = o with { Frames = frames };
                    break;
                case "--after-result":
                    // Zero is allowed here, unlike for --seconds. The IsFinite test is needed
                    // because double parsing accepts NaN, and NaN < 0 is false, so the range test
                    // alone would let it through.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var after) || !double.IsFinite(after) || after < 0)
                        return Fail(arg, "a number of seconds, 0 or more");
                    o = o with { AfterResult = after };
                    break;
                case "--level-speed":
                    if (!TryPositiveInt(Next(), out var speed) || speed > MaxLevelSpeed)
                        return Fail(arg, $"a whole number of game frames per frame shown, from 1 to {MaxLevelSpeed}");
                    o = o with { LevelSpeed = speed };
                    break;
                case "--seconds":
                    if (!TryPositiveDouble(Next(), out var seconds)) return Fail(arg, "a number of seconds above 0");
                    o = o with { Seconds = seconds };
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail(arg, "a scene name or number");
                    o = o with { Scene = scene };
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail(arg, "a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--seed":
                    // Any int will do as a seed, negative ones and zero included.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return Fail(arg, "a whole number");
                    o = o with { Seed = seed };
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot)) return Fail(arg, "a file to save the picture in");
                    o = o with { Screenshot = shot };
                    break;
                default:
                    return (null, $"unknown option \"{arg}\"");
            }
        }
        // Checked after the loop, so the order in which the two options were typed does not
        // matter.
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.LevelSpeed != null) return (null, "--level-speed speeds up a window run; a --headless run already runs as fast as it can");
        return (o, null);
    }

    /// <summary>
    /// The number of the scene <see cref="Scene"/> names in <paramref name="scenes"/> (the first scene when
    /// none is named), or an error that lists the scenes there are.
    /// </summary>
    public (int Index, string? Error) ResolveScene(SceneList scenes)
    {
        if (Scene == null) return (0, null);
        // A number is tried first, so a scene whose name is all digits can be reached only by its
        // index. Contains then judges the index from either source, so "99" in a list of five
        // scenes ends in the error below.
        int index = int.TryParse(Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : scenes.IndexOf(Scene);
        if (scenes.Contains(index)) return (index, null);
        // Lists each scene as its number and name, the two forms --scene accepts.
        var names = string.Join(", ", Enumerable.Range(0, scenes.Count).Select(i => $"{i} {scenes.NameOf(i)}"));
        return (-1, $"--scene: there is no scene \"{Scene}\"; the scenes are: {names}");
    }

    private static (CommandLine?, string?) Fail(string option, string wanted) => (null, $"{option} needs {wanted}");

    /// <summary>
    /// On failure the out value may still hold a parsed number such as -3, so use it only when the
    /// result is true.
    /// </summary>
    private static bool TryPositiveInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

    /// <summary>
    /// Rejects infinity as well as zero and negative numbers, so a time limit is always one that
    /// can be reached.
    /// </summary>
    private static bool TryPositiveDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0;
}
