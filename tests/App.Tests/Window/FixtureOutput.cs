using System.Globalization;

namespace App.Tests.Window;

/// <summary>What a render fixture printed: lines of a name and then a pixel ("open 640 360") or a number ("allocated 0").</summary>
internal static class FixtureOutput
{
    /// <summary>The pixel printed after <paramref name="name"/>.</summary>
    public static (int X, int Y) Point(string output, string name)
    {
        var words = After(output, name);
        Assert.True(words.Length >= 2, $"the fixture printed no pixel for \"{name}\":\n{output}");
        return (int.Parse(words[0], CultureInfo.InvariantCulture), int.Parse(words[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The number printed after <paramref name="name"/>.</summary>
    public static long Number(string output, string name) => long.Parse(After(output, name)[0], CultureInfo.InvariantCulture);

    // The words after the name on the first line that begins with it.
    private static string[] After(string output, string name)
    {
        var line = output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        Assert.True(line != null, $"the fixture did not report \"{name}\":\n{output}");
        return line![(name.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}
