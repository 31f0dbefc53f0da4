using System.Security;

namespace Host;

/// <summary>The failures the file system reports: a full disk, a missing right, a folder in the way, a bad path.</summary>
public static class FileErrors
{
    public static bool IsFileFailure(this Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;
}
