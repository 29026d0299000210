using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace DisasterDash.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new one: the
/// bytes go to a temporary file that is flushed to disk, renamed over the target, and the rename is
/// made durable by flushing the folder. A file found damaged is set aside under a new name, never deleted.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content) => new Target(path).Write(content);

    /// <summary>
    /// One file replaced again and again, such as the preferences saved during a run: its folder and
    /// temporary name are worked out once, and on Linux each write goes straight to the system's calls
    /// with paths kept as bytes, so a write makes no garbage.
    /// </summary>
    public sealed class Target
    {
        private readonly string _path;
        private readonly string _folder;
        private readonly string _temp;
        private readonly byte[]? _pathBytes;
        private readonly byte[]? _folderBytes;
        private readonly byte[]? _tempBytes;

        public Target(string path)
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            _path = path;
            _folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            _temp = path + TempSuffix;
            if (OperatingSystem.IsLinux())
            {
                _pathBytes = NulTerminatedPath(_path);
                _folderBytes = NulTerminatedPath(_folder);
                _tempBytes = NulTerminatedPath(_temp);
            }
        }

        public void Write(ReadOnlySpan<byte> content)
        {
            if (!Directory.Exists(_folder))
                Directory.CreateDirectory(_folder);
            if (_tempBytes is null)
            {
                using (var stream = new FileStream(_temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(content);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(_temp, _path, overwrite: true);
                SyncFolder(_folder);
                return;
            }

            int fd = Native.Open(_tempBytes, OpenWriteCreateTruncate, CreatedFileMode);
            if (fd < 0)
                throw Failure("cannot open", _temp);
            try
            {
                while (!content.IsEmpty)
                {
                    nint written = Native.Write(fd, ref MemoryMarshal.GetReference(content), content.Length);
                    if (written < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Interrupted)
                            continue;
                        throw Failure("cannot write", _temp);
                    }
                    content = content[(int)written..];
                }
                if (Native.Fsync(fd) != 0)
                    throw Failure("cannot flush", _temp);
            }
            finally
            {
                _ = Native.Close(fd);
            }
            if (Native.Rename(_tempBytes, _pathBytes!) != 0)
                throw Failure("cannot move into place", _temp);
            SyncFolder(_folderBytes!, _folder);
        }

        private static IOException Failure(string what, string path) =>
            new($"{what} {path} (errno {Marshal.GetLastPInvokeError()})");
    }

    // Linux's open(2) flags: O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, and rw for all before the umask.
    private const int OpenWriteCreateTruncate = 0x1 | 0x40 | 0x200 | 0x80000;
    private const int CreatedFileMode = 0x1B6; // 0666
    private const int Interrupted = 4; // EINTR

    /// <summary>
    /// Renames a damaged file out of the way (a ".broken-" suffix with the time, numbered when taken)
    /// and returns the new name; throws the file system's error when it cannot be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{path}.broken-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    private static void SyncFolder(string folder)
    {
        // Windows makes a rename durable on its own; Unix needs the folder's entry flushed.
        if (OperatingSystem.IsWindows())
            return;
        SyncFolder(NulTerminatedPath(folder), folder);
    }

    private static void SyncFolder(byte[] folderBytes, string folder)
    {
        int fd = Native.Open(folderBytes, 0 /* O_RDONLY */, 0);
        if (fd < 0)
            throw new IOException($"cannot open folder {folder} to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Native.Fsync(fd) != 0)
                throw new IOException($"cannot flush folder {folder} (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = Native.Close(fd);
        }
    }

    private static byte[] NulTerminatedPath(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    // Paths go in as NUL-terminated UTF-8 byte arrays, which are pinned rather than copied.
    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags, int mode);

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        public static extern nint Write(int fd, ref byte buffer, nint count);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
        public static extern int Rename(byte[] from, byte[] to);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
