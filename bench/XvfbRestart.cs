/*
 * Launches the running program again through xvfb-run with a virtual screen of the given size,
 * waits for it to end and hands back its exit code, or 2 when the launcher cannot be started.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Starts this benchmark again under xvfb-run when there is no X display to open a window on.</summary>
public static class XvfbRestart
{
    public static int Run(string mode, string[] args, int width, int height)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {width}x{height}x24", Environment.ProcessPath!, typeof(XvfbRestart).Assembly.Location, mode }.Concat(args))
            psi.ArgumentList.Add(a);
        // Index 4 is the assembly path, which a dotnet host needs as its first argument; the
        // program's own executable would receive it ahead of the mode.
        if (Environment.ProcessPath!.EndsWith("Bench", StringComparison.Ordinal)) psi.ArgumentList.RemoveAt(4);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("the window benchmarks need an X display or xvfb-run (apt-get install xvfb)");
            return 2;
        }
    }
}
