namespace App;

/// <summary>The executable's entry: parses the command line and runs the game. Exit code 2 means a bad command line.</summary>
public static class EntryPoint
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            errors.WriteLine($"error: {error}");
            errors.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        return new GameRunner(options, output).Run();
    }
}
