// How the preference store looks at the files of its data folder. The one rule: only a file that truly does
// not exist is missing. "Permission denied", a link to a drive that is not mounted, a link that loops, a pipe
// that would block the start, an I/O error: each of these is something we could not read, and a store that
// took it for "no file" would start fresh progress over the player's real one.
//
// On Linux the files are opened with O_NONBLOCK through libc (the same C library the runtime itself runs on),
// so a pipe in place of the file cannot hang the start, and a folder is fsynced after a rename so the new
// name survives a power cut. .NET has no managed call for either; elsewhere we fall back to managed opens.
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stickstorm.Platform;

internal enum EntryKind
{
    /// <summary>Nothing by that name: the only state that counts as "no file".</summary>
    Missing,
    /// <summary>A regular file (possibly through a link) whose bytes were read.</summary>
    File,
    /// <summary>A regular file larger than any save we write (or a device that never ends).</summary>
    TooLarge,
    /// <summary>A folder where a file is expected.</summary>
    Folder,
    /// <summary>A pipe, socket or terminal: not a file at all.</summary>
    Special,
    /// <summary>It exists, but we could not read it; <see cref="EntryRead.Problem"/> says why.</summary>
    Unreadable,
}

internal readonly record struct EntryRead(EntryKind Kind, byte[] Bytes, string Problem);

internal static class StoreFiles
{
    /// <summary>No save of ours comes near this; anything bigger is not our file (or is /dev/zero).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    const int ENOENT = 2, EIO = 5, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30, ELOOP = 40, EDQUOT = 122, EPERM = 1;
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    static bool UseLibc => OperatingSystem.IsLinux();

    /// <summary>Reads a whole file, telling missing apart from every way of not being readable. Never throws for I/O.</summary>
    public static EntryRead Read(string path)
    {
        FileAttributes attributes;
        try
        {
            // Looks at the name itself (a link is not followed here), so a dangling link is not "missing".
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new EntryRead(EntryKind.Missing, null, null);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return new EntryRead(EntryKind.Unreadable, null, Reason(e));
        }

        if ((attributes & FileAttributes.ReparsePoint) != 0)
        {
            // A link: say where it leads when its target cannot be had (an unmounted drive, a loop).
            string problem = LinkProblem(path, out bool toFolder);
            if (problem != null) return new EntryRead(EntryKind.Unreadable, null, problem);
            if (toFolder) return new EntryRead(EntryKind.Folder, null, null);
        }
        else if ((attributes & FileAttributes.Directory) != 0)
        {
            return new EntryRead(EntryKind.Folder, null, null);
        }

        return UseLibc ? ReadNonBlocking(path) : ReadManaged(path);
    }

    static string LinkProblem(string path, out bool toFolder)
    {
        toFolder = false;
        FileSystemInfo target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // The runtime reports a loop as a plain I/O error; the open call says what it is.
            int errno = UseLibc ? OpenErrno(path) : HResultErrno(e);
            return errno == ELOOP ? "it is a link that loops back on itself" : $"its link cannot be followed ({Reason(e)})";
        }
        if (target == null) return null;
        try
        {
            toFolder = (File.GetAttributes(target.FullName) & FileAttributes.Directory) != 0;
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"it is a link to {target.FullName}, which does not exist (a drive or share not mounted?)";
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return $"it is a link to {target.FullName}, which cannot be read ({Reason(e)})";
        }
    }

    static int OpenErrno(string path)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0) return Marshal.GetLastPInvokeError();
        close(fd);
        return 0;
    }

    static EntryRead ReadNonBlocking(string path)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Gone between the look and the open: still nothing we can be sure of, so say it.
            return new EntryRead(EntryKind.Unreadable, null, ErrnoText(errno));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // Pipes, sockets and terminals cannot seek; a regular file (or a device) can.
            if (!stream.CanSeek) return new EntryRead(EntryKind.Special, null, null);
            return ReadAll(stream);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return new EntryRead(HResultErrno(e) == EISDIR ? EntryKind.Folder : EntryKind.Unreadable, null, Reason(e));
        }
    }

    static EntryRead ReadManaged(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (!stream.CanSeek) return new EntryRead(EntryKind.Special, null, null);
            return ReadAll(stream);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return new EntryRead(EntryKind.Unreadable, null, Reason(e));
        }
    }

    static EntryRead ReadAll(FileStream stream)
    {
        // The length of a device (or a file still growing) cannot be trusted: read to the end, up to the cap.
        long hint = stream.Length;
        var buffer = new byte[(int)Math.Clamp(hint + 1, 4096, MaxFileBytes + 1L)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > MaxFileBytes) return new EntryRead(EntryKind.TooLarge, null, null);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MaxFileBytes + 1L));
            }
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        return new EntryRead(EntryKind.File, buffer[..filled], null);
    }

    /// <summary>
    /// Makes a rename in the folder durable: on Linux the folder itself is fsynced. Best effort: a file system
    /// that cannot sync a folder (some network ones) has still done the rename.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!UseLibc) return;
        int fd = open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    /// <summary>The failures an I/O call may report, as opposed to bugs.</summary>
    public static bool IsIoFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;

    /// <summary>A short reason for a person, without the path (the messages name the path themselves).</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        int errno = HResultErrno(e);
        string known = errno switch
        {
            ENOSPC or EDQUOT => "the disk is full",
            EROFS => "the disk is read-only",
            EACCES or EPERM => "permission denied",
            EIO => "the disk reported an I/O error",
            ELOOP => "a link loops back on itself",
            EISDIR => "a folder is in the way",
            ENOTDIR => "a file is in the way of a folder",
            _ => null,
        };
        if (known != null) return known;
        // The runtime's own text, minus the path it likes to append.
        string text = e.Message;
        int cut = text.IndexOf(" : '", StringComparison.Ordinal);
        if (cut < 0) cut = text.IndexOf(" '/", StringComparison.Ordinal);
        return (cut > 0 ? text[..cut] : text).TrimEnd('.', ' ');
    }

    static string ErrnoText(int errno) => errno switch
    {
        ENOENT => "it vanished while being opened",
        EACCES or EPERM => "permission denied",
        ELOOP => "it is a link that loops back on itself",
        EIO => "the disk reported an I/O error",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };

    /// <summary>On Unix the runtime gives the errno as the HResult of the I/O errors it does not map to a type.</summary>
    internal static int HResultErrno(Exception e) => e.HResult > 0 && e.HResult < 4096 ? e.HResult : -1;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
