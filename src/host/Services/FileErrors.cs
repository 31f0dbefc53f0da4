using System.Security;

namespace Host;

/// <summary>The failures the file system reports: a full disk, a missing right, a folder in the way, a bad path.</summary>
public static class FileErrors
{
    public static bool IsFileFailure(this Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="temp"/>, flushes them to the disk and moves that file
    /// over <paramref name="path"/> in one step, so a crash leaves the old file or the new one, never half of one.
    /// </summary>
    public static void WriteReplacing(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
