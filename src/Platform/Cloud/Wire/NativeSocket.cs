using System.Runtime.InteropServices;

namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>
/// A TCP socket as the system's own descriptor (Linux): opening, connecting and closing one allocates nothing, so
/// a connection the service's keep-alive ended is made again without garbage. Non-blocking; waits go through poll.
/// </summary>
internal static class NativeSocket
{
    public const short ReadyToRead = 0x001;    // POLLIN
    public const short ReadyToWrite = 0x004;   // POLLOUT
    private const short PeerClosed = 0x2000;   // POLLRDHUP

    public const int WouldBlock = 11;          // EAGAIN
    public const int Interrupted = 4;          // EINTR
    private const int InProgress = 115;        // EINPROGRESS

    private const int StreamNonBlockingCloseOnExec = 1 | 0x800 | 0x80000;   // SOCK_STREAM | SOCK_NONBLOCK | SOCK_CLOEXEC
    private const int NoSignal = 0x4000;       // MSG_NOSIGNAL: a closed peer is an error, not a signal

    public static bool IsSupported => OperatingSystem.IsLinux();

    /// <summary>Starts a connection to the address (a sockaddr_in or sockaddr_in6); the descriptor, or -errno.</summary>
    public static int StartConnect(int family, ReadOnlySpan<byte> address)
    {
        int fd = Native.Socket(family, StreamNonBlockingCloseOnExec, 0);
        if (fd < 0)
            return -Marshal.GetLastPInvokeError();
        int on = 1;
        _ = Native.SetSockOpt(fd, 6 /* IPPROTO_TCP */, 1 /* TCP_NODELAY */, ref on, sizeof(int));
        if (Native.Connect(fd, ref MemoryMarshal.GetReference(address), address.Length) == 0)
            return fd;
        int error = Marshal.GetLastPInvokeError();
        if (error == InProgress)
            return fd;
        _ = Native.Close(fd);
        return -error;
    }

    /// <summary>The outcome of a connection started by <see cref="StartConnect"/> once it is writable: 0 or errno.</summary>
    public static int ConnectError(int fd)
    {
        int error = 0;
        int size = sizeof(int);
        return Native.GetSockOpt(fd, 1 /* SOL_SOCKET */, 4 /* SO_ERROR */, ref error, ref size) == 0 ? error : Marshal.GetLastPInvokeError();
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> for <paramref name="events"/>: true when ready (or failed), false when the time passed.</summary>
    public static bool Wait(int fd, short events, int milliseconds)
    {
        var poll = new PollFd { Fd = fd, Events = events };
        return Native.Poll(ref poll, 1, milliseconds) > 0;
    }

    /// <summary>Whether an idle connection can take a request: false when the peer closed it or sent something unasked.</summary>
    public static bool IsIdleAndOpen(int fd)
    {
        var poll = new PollFd { Fd = fd, Events = ReadyToRead | PeerClosed };
        return Native.Poll(ref poll, 1, 0) == 0;
    }

    /// <summary>Bytes sent, or -errno.</summary>
    public static int Send(int fd, ReadOnlySpan<byte> bytes)
    {
        nint sent = Native.Send(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length, NoSignal);
        return sent >= 0 ? (int)sent : -Marshal.GetLastPInvokeError();
    }

    /// <summary>Bytes received (0 at the end of the stream), or -errno.</summary>
    public static int Receive(int fd, Span<byte> into)
    {
        nint read = Native.Recv(fd, ref MemoryMarshal.GetReference(into), into.Length, 0);
        return read >= 0 ? (int)read : -Marshal.GetLastPInvokeError();
    }

    public static void Close(int fd) => _ = Native.Close(fd);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "socket", SetLastError = true)]
        public static extern int Socket(int domain, int type, int protocol);

        [DllImport("libc", EntryPoint = "connect", SetLastError = true)]
        public static extern int Connect(int fd, ref byte address, int length);

        [DllImport("libc", EntryPoint = "setsockopt", SetLastError = true)]
        public static extern int SetSockOpt(int fd, int level, int name, ref int value, int length);

        [DllImport("libc", EntryPoint = "getsockopt", SetLastError = true)]
        public static extern int GetSockOpt(int fd, int level, int name, ref int value, ref int length);

        [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
        public static extern int Poll(ref PollFd fds, nuint count, int timeout);

        [DllImport("libc", EntryPoint = "send", SetLastError = true)]
        public static extern nint Send(int fd, ref byte buffer, nint length, int flags);

        [DllImport("libc", EntryPoint = "recv", SetLastError = true)]
        public static extern nint Recv(int fd, ref byte buffer, nint length, int flags);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
