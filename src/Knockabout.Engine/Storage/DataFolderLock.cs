namespace Knockabout.Engine.Storage;

/// <summary>
/// One game at a time on a data folder: <see cref="FileName"/> in it is held open with no sharing for as
/// long as the game runs, which .NET makes an exclusive advisory lock (flock on Linux and macOS, a
/// sharing lock on Windows). The operating system lets go of it when the process ends, however it ends
/// (a crash, SIGKILL), so a lock can never shut the player out; the file itself stays behind and means
/// nothing while nobody holds it open. Two games saving into one folder would each write over the
/// other's progress: the second one plays without saving instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file held open in the data folder.</summary>
    public const string FileName = "knockabout.lock";

    public enum Outcome
    {
        /// <summary>This game holds the folder until it ends (or <see cref="Dispose"/>).</summary>
        Held,

        /// <summary>Another game holds it.</summary>
        HeldByAnother,

        /// <summary>No lock could be made (a read-only folder, say): nobody is known to hold it.</summary>
        Unavailable,
    }

    private FileStream? _file;

    private DataFolderLock(Outcome state, FileStream? file, string? problem)
    {
        State = state;
        _file = file;
        Problem = problem;
    }

    public Outcome State { get; }

    /// <summary>Why no lock could be made, for <see cref="Outcome.Unavailable"/>.</summary>
    public string? Problem { get; }

    /// <summary>The lock file's full path.</summary>
    public static string PathIn(string folder) => Path.Combine(Path.GetFullPath(folder), FileName);

    /// <summary>Takes the folder (making it if need be) without waiting: held, held by another game, or unavailable.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            return new DataFolderLock(Outcome.Held, file, null);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            return new DataFolderLock(Outcome.HeldByAnother, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(Outcome.Unavailable, null, ex.Message);
        }
    }

    // A lock that would block: on Windows ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Unix .NET
    // gives the errno of the failed flock, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
