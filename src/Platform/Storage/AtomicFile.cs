using System.Globalization;
using System.Runtime.InteropServices;

namespace DisasterDash.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new one: the
/// bytes go to a temporary file that is flushed to disk, renamed over the target, and the rename is
/// made durable by flushing the folder. A file found damaged is set aside under a new name, never deleted.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        SyncFolder(folder);
    }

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
        int fd = Native.Open(folder, 0 /* O_RDONLY */);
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

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
