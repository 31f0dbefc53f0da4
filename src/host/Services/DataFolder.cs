namespace Host;

public enum DataFolderState
{
    /// <summary>Locked for this run; saves, log and analytics can be written.</summary>
    Usable,
    /// <summary>The folder exists but nothing can be written in it: the run keeps its progress in memory.</summary>
    ReadOnly,
    /// <summary>Another copy of the game holds the folder's lock.</summary>
    InUse,
    /// <summary>The path is a file, or the folder cannot be made.</summary>
    Unusable,
}

/// <summary>
/// The data folder of one run, with its lock: a "game.lock" file held open without sharing for the whole
/// run, so a second copy of the game on the same folder is told so instead of overwriting the first one's
/// progress. The operating system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "game.lock";

    private FileStream? _lock;

    private DataFolder(string path, DataFolderState state, string? problem, FileStream? lockStream)
    {
        Path = path;
        State = state;
        Problem = problem;
        _lock = lockStream;
    }

    public string Path { get; }
    public DataFolderState State { get; }

    /// <summary>What is wrong with the folder, in words for the player; null when it is usable.</summary>
    public string? Problem { get; }

    public bool CanWrite => State == DataFolderState.Usable;

    /// <summary>Makes the folder when it is missing and takes its lock. Never throws for file-system failures.</summary>
    public static DataFolder Open(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException || e.IsFileFailure())
        {
            return new DataFolder(path, DataFolderState.Unusable, $"\"{path}\" is not a usable folder path ({e.Message})", null);
        }
        if (File.Exists(full))
            return new DataFolder(full, DataFolderState.Unusable, $"{full} is a file, not a folder", null);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            return new DataFolder(full, DataFolderState.Unusable, $"the folder {full} could not be made ({e.Message})", null);
        }
        return TakeLock(full);
    }

    private static DataFolder TakeLock(string folder)
    {
        var lockPath = System.IO.Path.Combine(folder, LockFileName);
        try
        {
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (ProbeWrite(folder) is { } readOnly)
            {
                stream.Dispose();
                return new DataFolder(folder, DataFolderState.ReadOnly, readOnly, null);
            }
            return new DataFolder(folder, DataFolderState.Usable, null, stream);
        }
        catch (IOException e) when (IsHeldByAnother(lockPath, e))
        {
            return new DataFolder(folder, DataFolderState.InUse, $"the game is already running with the data folder {folder}", null);
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            return new DataFolder(folder, DataFolderState.ReadOnly, $"nothing can be written in {folder} ({e.Message})", null);
        }
    }

    // A lock file can be left over from an earlier run with write rights intact, while the folder itself
    // has since become read-only: a file has to be made in the folder to know that saves will work.
    private static string? ProbeWrite(string folder)
    {
        var probe = System.IO.Path.Combine(folder, $"write-check-{Environment.ProcessId}.tmp");
        try
        {
            using (var s = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) s.WriteByte(0);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            return $"nothing can be written in {folder} ({e.Message})";
        }
    }

    // The unshared open of an existing lock file fails for another holder and for a missing right alike;
    // a second open that fails the same way, with a plain I/O error rather than a refusal, is the holder.
    private static bool IsHeldByAnother(string lockPath, IOException e)
    {
        if (!File.Exists(lockPath)) return false;
        try
        {
            using var again = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException second)
        {
            return second.HResult == e.HResult;
        }
        catch (Exception other) when (other.IsFileFailure())
        {
            return false;
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
