using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stillshot.Platform;

/// <summary>What a path names, as the system sees it (a link itself, when links are not followed).</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>A regular file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,
    /// <summary>Anything else: a pipe, a device, a socket; or a path that cannot be looked at.</summary>
    Other,
}

/// <summary>
/// The file operations .NET does not offer on Linux: opening without blocking (a pipe planted at a path would
/// otherwise hang the game), telling a regular file from a device or a pipe (both look "Normal" to .NET, and a
/// device even seeks), opening without following a link, and flushing a folder so a rename survives a power cut.
/// Elsewhere they fall back to the plain .NET calls.
/// </summary>
public static class NativeFiles
{
    const int ReadOnly = 0;
    const int WriteOnly = 1;
    const int Create = 0x40;
    const int NoFollow = 0x20000;
    const int Append = 0x400;
    const int NonBlocking = 0x800;
    const int CloseOnExec = 0x80000;
    const int AtCurrentFolder = -100;
    const int AtEmptyPath = 0x1000;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 1;
    // struct statx is laid out the same on every Linux architecture: stx_mode is the 16 bits at byte 28.
    const int StatxSize = 256, StatxModeOffset = 28;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeFolder = 0x4000, TypeLink = 0xA000;
    const int ErrNotPermitted = 1, ErrNoEntry = 2, ErrNoReader = 6, ErrNoSystemCall = 38, ErrLoop = 40;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>
    /// Opens the file for reading; throws <see cref="IOException"/> at once, without reading or waiting, when it is
    /// not a regular file (a folder, a pipe, a device such as /dev/zero).
    /// </summary>
    public static FileStream OpenRegularForRead(string path)
    {
        FileStream fs;
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, ReadOnly | NonBlocking | CloseOnExec, 0);
            if (fd < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError());
            fs = Wrap(fd, FileAccess.Read);
        }
        else fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException("not a regular file");
        }
        return fs;
    }

    /// <summary>
    /// Opens (creating it when missing) a regular file for writing, never waiting on a pipe; throws
    /// <see cref="IOException"/> when the path is a pipe, a device or a folder. <paramref name="append"/> writes at
    /// the end, else the file is emptied. With <paramref name="followLinks"/> false a link at the path is refused.
    /// </summary>
    public static FileStream OpenRegularForWrite(string path, bool append, bool followLinks = true)
    {
        FileStream fs;
        if (OperatingSystem.IsLinux())
        {
            int flags = WriteOnly | Create | NonBlocking | CloseOnExec | (append ? Append : 0) | (followLinks ? 0 : NoFollow);
            int fd = open(path, flags, Convert.ToInt32("644", 8));
            if (fd < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError());
            fs = Wrap(fd, FileAccess.Write);
        }
        else
        {
            if (!followLinks && new FileInfo(path).LinkTarget != null) throw new IOException($"'{path}' is a link");
            fs = new FileStream(path, append ? FileMode.Append : FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
        }
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException("not a regular file");
        }
        try
        {
            if (append) fs.Seek(0, SeekOrigin.End);
            else fs.SetLength(0);
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        return fs;
    }

    static FileStream Wrap(int fd, FileAccess access)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (KindOf(fd) != FileKind.Regular)
        {
            handle.Dispose();
            throw new IOException("not a regular file");
        }
        // Unbuffered: callers read whole files into buffers of their own, or write whole blocks.
        return new FileStream(handle, access, bufferSize: 0);
    }

    static IOException OpenFailure(string path, int errno) => errno switch
    {
        ErrNoEntry => new FileNotFoundException($"no file '{path}'", path),
        ErrNoReader => new IOException($"'{path}' is a pipe or a device, not a regular file"),
        ErrLoop => new IOException($"'{path}' is a link, which is not followed"),
        _ => new IOException($"cannot open '{path}' (error {errno})"),
    };

    /// <summary>What <paramref name="path"/> names; with <paramref name="followLinks"/> false a link is <see cref="FileKind.Link"/>.</summary>
    public static FileKind KindOf(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux()) return KindByDotNet(path, followLinks);
        return Stat(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow) ?? KindByDotNet(path, followLinks);
    }

    // A system without statx (an old kernel, a strict sandbox) is left to the callers' other checks.
    static FileKind KindByDotNet(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return FileKind.Link;
            if (Directory.Exists(path)) return FileKind.Folder;
            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (AppFiles.IsIo(e)) { return FileKind.Other; }
    }

    static FileKind KindOf(int fd) => Stat(fd, "", AtEmptyPath) ?? FileKind.Regular;

    static FileKind? Stat(int dirfd, string path, int flags)
    {
        var buffer = new byte[StatxSize];
        if (statx(dirfd, path, flags, StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno == ErrNoEntry ? FileKind.Missing : errno is ErrNoSystemCall or ErrNotPermitted ? null : FileKind.Other;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return type switch
        {
            TypeRegular => FileKind.Regular,
            TypeFolder => FileKind.Folder,
            TypeLink => FileKind.Link,
            _ => FileKind.Other,
        };
    }

    /// <summary>Flushes the folder's entries (a rename just made in it) to disk; best effort, false when it failed.</summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        int fd = open(folder, ReadOnly | CloseOnExec, 0);
        if (fd < 0) return false;
        bool ok = fsync(fd) == 0;
        close(fd);
        return ok;
    }
}
