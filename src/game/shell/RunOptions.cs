using System.Runtime.CompilerServices;
using Host;

namespace Game;

/// <summary>Choices made for one run of the game from outside it (the command line), read by scene builders.</summary>
public sealed class RunOptions
{
    private static readonly ConditionalWeakTable<GameHost, RunOptions> PerHost = new();

    /// <summary>The AI driver drives the player's car.</summary>
    public bool Autopilot { get; set; }

    /// <summary>The run has no window and no sound: what only shows or sounds need not be made.</summary>
    public bool Headless { get; set; }

    /// <summary>
    /// A throwaway build made while the window opens, only to ready the code, driver and shared content the
    /// first scene needs: it keeps nothing of its own map (road pieces, music) for later builds.
    /// </summary>
    public bool Rehearsal { get; set; }

    public static RunOptions Of(GameHost host) => PerHost.GetValue(host, static _ => new RunOptions());
}
