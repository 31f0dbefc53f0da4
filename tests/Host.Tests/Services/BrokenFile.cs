using System.Diagnostics;

namespace Host.Tests.Services;

/// <summary>The ways a file the game writes can be out of reach.</summary>
public enum Breakage
{
    /// <summary>A folder stands where the file should be.</summary>
    FolderInTheWay,
    /// <summary>The file exists and cannot be changed, even by the superuser.</summary>
    ReadOnlyFile,
    /// <summary>The folder cannot be changed: no file can be made, renamed or removed in it.</summary>
    ReadOnlyFolder,
    /// <summary>The file is a link to a device that answers every write with "no space left".</summary>
    FullDisk,
}

/// <summary>
/// Breaks a file in one of the <see cref="Breakage"/> ways. Tests run as the superuser here, who ignores
/// permission bits, so read-only is made with the immutable attribute where the file system has it, and
/// with permission bits otherwise; a breakage that did not take is reported instead of passing quietly.
/// </summary>
public static class BrokenFile
{
    public static void Break(string path, Breakage how, string content = "")
    {
        switch (how)
        {
            case Breakage.FolderInTheWay:
                Directory.CreateDirectory(path);
                break;
            case Breakage.ReadOnlyFile:
                File.WriteAllText(path, content);
                MakeReadOnly(path);
                break;
            case Breakage.ReadOnlyFolder:
                if (content != "") File.WriteAllText(path, content);
                MakeReadOnly(Path.GetDirectoryName(path)!);
                break;
            case Breakage.FullDisk:
                File.CreateSymbolicLink(path, "/dev/full");
                break;
        }
    }

    /// <summary>Gives a folder's tree its write rights back, so it can be deleted.</summary>
    public static void Mend(string folder)
    {
        if (!Directory.Exists(folder) || OperatingSystem.IsWindows()) return;
        Run("chattr", "-R", "-i", folder);
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder))
        {
            if (new FileInfo(entry).LinkTarget != null) continue;
            try { File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
            catch (IOException) { }
        }
    }

    private static void MakeReadOnly(string path)
    {
        if (!Run("chattr", "+i", path) && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        if (CanWriteIn(path)) throw new InvalidOperationException($"{path} could not be made read-only here (no chattr and running as the superuser)");
    }

    private static bool CanWriteIn(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                var probe = Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var s = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
