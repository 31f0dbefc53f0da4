using App.Scenes;

namespace App;

/// <summary>
/// The executable's entry: parses and checks the whole command line, then runs the game. Nothing is read
/// or written in a data folder before every option has been accepted. Exit code 2 means a bad command
/// line or a data folder the game cannot use.
/// </summary>
public static class EntryPoint
{
    /// <param name="playerDataFolder">The player's own data folder, used without --data-dir (by default the system's place for it).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, string? playerDataFolder = null)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options != null && !options.Help) (_, error) = options.ResolveScene(SceneCatalog.Create());
        if (options == null || error != null)
        {
            errors.WriteLine($"error: {error}");
            errors.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            output.WriteLine(SceneListText(SceneCatalog.Create()));
            return 0;
        }
        return new GameRunner(options, output, errors, playerDataFolder).Run();
    }

    /// <summary>The scenes --scene takes, one a line: number and name.</summary>
    public static string SceneListText(Host.SceneList scenes) =>
        "Scenes (--scene takes the number or the name):\n" +
        string.Join("\n", Enumerable.Range(0, scenes.Count).Select(i => $"  {i,2}  {scenes.NameOf(i)}"));
}
