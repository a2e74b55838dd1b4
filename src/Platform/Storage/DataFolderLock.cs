// One game writes a data folder at a time. Two games on one folder each save their own copy of the progress
// over the other's, and whichever quits last silently wins. The first game to open the folder holds an
// advisory lock on a small file in it for as long as it runs; the lock is the open file itself (the runtime
// takes flock(LOCK_EX | LOCK_NB) for FileShare.None on Unix), so the kernel lets go of it when the holder
// exits or is killed, and a leftover lock file never locks anybody out.
namespace Stickstorm.Platform;

public enum FolderLockState
{
    /// <summary>We hold the folder.</summary>
    Held,
    /// <summary>Another process holds it.</summary>
    InUse,
    /// <summary>No lock could be taken (a read-only folder with no lock file yet, say); see the reason.</summary>
    Unavailable,
}

public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stickstorm.lock";

    /// <summary>What an I/O error from the runtime carries when flock found the file locked (EWOULDBLOCK).</summary>
    const int EWOULDBLOCK = 11;

    FileStream stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>Tries to take the folder; never waits and never throws for I/O.</summary>
    public static FolderLockState TryTake(string folder, out DataFolderLock taken, out string reason)
    {
        taken = null;
        reason = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            taken = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0));
            return FolderLockState.Held;
        }
        catch (Exception e) when (StoreFiles.IsIoFailure(e))
        {
            if (IsLockedByOther(e)) return FolderLockState.InUse;
            reason = StoreFiles.Reason(e);
        }
        try
        {
            // A read-only folder cannot take a new lock file, but a lock can still be held on the one already there.
            taken = new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0));
            reason = null;
            return FolderLockState.Held;
        }
        catch (Exception e) when (StoreFiles.IsIoFailure(e))
        {
            if (IsLockedByOther(e)) { reason = null; return FolderLockState.InUse; }
            return FolderLockState.Unavailable;
        }
    }

    static bool IsLockedByOther(Exception e) => e is IOException && StoreFiles.HResultErrno(e) == EWOULDBLOCK;

    public bool IsHeld => stream is not null;

    /// <summary>Lets go of the folder; safe to repeat.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
