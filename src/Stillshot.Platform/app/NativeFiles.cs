using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Stillshot.Platform;

/// <summary>
/// The two file operations .NET does not offer on Linux: opening for reading without blocking (a pipe planted at a
/// settings path would otherwise hang the start) and flushing a folder, so a rename survives a power cut.
/// Elsewhere both fall back to the plain .NET calls.
/// </summary>
static class NativeFiles
{
    const int ReadOnly = 0;
    const int NonBlocking = 0x800;
    const int CloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);

    /// <summary>Opens the file for reading; throws <see cref="IOException"/> when it is not a regular file.</summary>
    public static FileStream OpenRegularForRead(string path)
    {
        FileStream fs;
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == 2) throw new FileNotFoundException($"no file '{path}'", path);
                throw new IOException($"cannot open '{path}' (error {errno})");
            }
            // Unbuffered: callers read whole files into buffers of their own.
            fs = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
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

    /// <summary>Flushes the folder's entries (a rename just made in it) to disk; best effort, false when it failed.</summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        int fd = open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) return false;
        bool ok = fsync(fd) == 0;
        close(fd);
        return ok;
    }
}
