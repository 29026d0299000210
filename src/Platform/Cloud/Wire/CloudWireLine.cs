using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>
/// One kept-alive connection to the service and the thread that serves it: takes a request from the queue,
/// writes it in one buffer, sends it, reads the answer in place and completes the call. A connection the server
/// closed while idle is found before the request goes, and a request lost on a reused connection before any byte
/// of its answer came is sent once more on a new one.
/// </summary>
internal sealed class CloudWireLine(CloudWire wire)
{
    // The longest single wait, so a cancelled call is noticed within it.
    private const int WaitSliceMs = 50;

    private static readonly CloudResult<string> TimedOut = CloudResult<string>.Failure(new CloudError(null, "The cloud service did not answer in time."));
    private static readonly long IdleLifetimeTicks = (long)(CloudWire.IdleLifetime.TotalSeconds * Stopwatch.Frequency);

    private readonly WireAnswer _answer = new();
    private byte[] _request = new byte[4096];
    private int _fd = -1;
    private long _lastUsed;

    public void Run()
    {
        wire.BecomeIdle();
        while (wire.Take(this) is { } exchange)
        {
            if (!exchange.TryStart())
            {
                wire.BecomeIdle();
                exchange.Release();
                continue;
            }

            CloudResult<string> result;
            try
            {
                result = Serve(exchange);
            }
            catch (Exception ex)
            {
                Drop();
                result = CloudResult<string>.Failure(new CloudError(null, $"{ex.GetType().Name}: {ex.Message}"));
            }

            // Only the run's writes continue here (they just hand the result on); every other send goes to the pool first.
            wire.BecomeIdle();
            try
            {
                exchange.Complete(result);
            }
            catch (Exception ex)
            {
                // A continuation that failed on this line must not end the line's thread, and with it the game.
                Log.Error("a cloud call's completion failed: " + ex);
            }

            exchange.Release();
        }

        Drop();
    }

    /// <summary>Closes the connection of a line that has waited for work a whole idle lifetime.</summary>
    internal void CloseIdleConnection() => Drop();

    private CloudResult<string> Serve(CloudExchange exchange)
    {
        long deadline = Stopwatch.GetTimestamp() + wire.TimeoutTicks;
        int length = WriteRequest(exchange);
        for (int attempt = 0; ; attempt++)
        {
            bool reused = _fd >= 0;
            if (reused && (Stopwatch.GetTimestamp() - _lastUsed > IdleLifetimeTicks || !NativeSocket.IsIdleAndOpen(_fd)))
            {
                Drop();
                reused = false;
            }

            if (_fd < 0 && Connect(exchange, deadline) is { } failure)
                return failure;

            WireOutcome outcome = Send(exchange, length, deadline);
            if (outcome == WireOutcome.Done)
                outcome = _answer.Read(_fd, exchange, deadline);
            _lastUsed = Stopwatch.GetTimestamp();
            switch (outcome)
            {
                case WireOutcome.Done:
                    if (!_answer.KeepAlive)
                        Drop();
                    return _answer.Result(exchange.WantsBody);
                case WireOutcome.Closed when reused && attempt == 0 && _answer.Received == 0:
                    // The server ended the idle connection as the request went: nothing of it was answered.
                    Drop();
                    continue;
                case WireOutcome.Closed:
                    Drop();
                    return Unreachable(_answer.Received == 0 ? "the connection was closed before the answer" : "the answer was cut off");
                case WireOutcome.TimedOut:
                    Drop();
                    return TimedOut;
                case WireOutcome.Cancelled:
                    Drop();
                    return CloudResult<string>.Cancellation();
                default:
                    Drop();
                    return Unreachable(_answer.Problem ?? "the answer is not HTTP");
            }
        }
    }

    private CloudResult<string>? Connect(CloudExchange exchange, long deadline)
    {
        WireEndpoint[]? endpoints = wire.Endpoints(out string? problem);
        if (endpoints is null)
            return Unreachable(problem!);
        int error = 0;
        foreach (WireEndpoint endpoint in endpoints)
        {
            int fd = NativeSocket.StartConnect(endpoint.Family, endpoint.SocketAddress);
            if (fd < 0)
            {
                error = -fd;
                continue;
            }

            WireOutcome ready = WaitFor(fd, NativeSocket.ReadyToWrite, exchange, deadline);
            if (ready != WireOutcome.Done)
            {
                NativeSocket.Close(fd);
                return ready == WireOutcome.Cancelled ? CloudResult<string>.Cancellation() : TimedOut;
            }

            error = NativeSocket.ConnectError(fd);
            if (error == 0)
            {
                _fd = fd;
                return null;
            }

            NativeSocket.Close(fd);
        }

        wire.ForgetEndpoints();
        return Unreachable(Marshal.GetPInvokeErrorMessage(error) + " (" + wire.Authority + ")");
    }

    private WireOutcome Send(CloudExchange exchange, int length, long deadline)
    {
        _answer.Reset();
        int sent = 0;
        while (sent < length)
        {
            int n = NativeSocket.Send(_fd, _request.AsSpan(sent, length - sent));
            if (n > 0)
            {
                sent += n;
                continue;
            }

            if (n == -NativeSocket.Interrupted)
                continue;
            if (n != -NativeSocket.WouldBlock)
                return WireOutcome.Closed;
            WireOutcome ready = WaitFor(_fd, NativeSocket.ReadyToWrite, exchange, deadline);
            if (ready != WireOutcome.Done)
                return ready;
        }

        return WireOutcome.Done;
    }

    /// <summary>Waits for the socket in short slices until it is ready, the call is cancelled or its time is up.</summary>
    internal static WireOutcome WaitFor(int fd, short events, CloudExchange exchange, long deadline)
    {
        while (true)
        {
            if (exchange.CancelRequested)
                return WireOutcome.Cancelled;
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
                return WireOutcome.TimedOut;
            int ms = (int)Math.Min(WaitSliceMs, left * 1000 / Stopwatch.Frequency + 1);
            if (NativeSocket.Wait(fd, events, ms))
                return WireOutcome.Done;
        }
    }

    // The request's head and body in one buffer, so it goes in one send.
    private int WriteRequest(CloudExchange exchange)
    {
        ReadOnlySpan<byte> body = exchange.Body is { } json ? json.Span : default;
        int most = 160 + exchange.Method.Length + wire.PathPrefix.Length + exchange.Url.Length * 12 + wire.HostHeader.Length
            + (exchange.Token?.Length ?? 0) + body.Length;
        if (_request.Length < most)
            _request = new byte[Math.Max(most, _request.Length * 2)];
        Span<byte> into = _request;
        int at = 0;
        at += Encoding.ASCII.GetBytes(exchange.Method, into[at..]);
        into[at++] = (byte)' ';
        at += Put(into[at..], wire.PathPrefix);
        at += WriteTarget(into[at..], exchange.Url);
        at += Put(into[at..], " HTTP/1.1\r\nHost: "u8);
        at += Put(into[at..], wire.HostHeader);
        at += Put(into[at..], "\r\n"u8);
        if (exchange.Token is { } token)
        {
            at += Put(into[at..], "Authorization: Bearer "u8);
            at += Encoding.ASCII.GetBytes(token, into[at..]);
            at += Put(into[at..], "\r\n"u8);
        }

        if (exchange.Body is not null)
            at += Put(into[at..], "Content-Type: application/json; charset=utf-8\r\n"u8);
        // As HttpClient does, a request that may carry a body says its length, 0 when it has none.
        if (exchange.Body is not null || exchange.Method is "POST" or "PUT" or "PATCH")
        {
            at += Put(into[at..], "Content-Length: "u8);
            body.Length.TryFormat(into[at..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
            at += digits;
            at += Put(into[at..], "\r\n"u8);
        }

        at += Put(into[at..], "\r\n"u8);
        at += Put(into[at..], body);
        return at;
    }

    // The path and query as given (escaped already); anything outside printable ASCII is percent-encoded as UTF-8.
    private static int WriteTarget(Span<byte> into, string target)
    {
        int at = 0;
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < target.Length; i++)
        {
            char c = target[i];
            if (c > ' ' && c < 0x7F)
            {
                into[at++] = (byte)c;
                continue;
            }

            if (System.Text.Rune.DecodeFromUtf16(target.AsSpan(i), out System.Text.Rune rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = System.Text.Rune.ReplacementChar;
            i += used - 1;
            int count = rune.EncodeToUtf8(utf8);
            for (int b = 0; b < count; b++)
            {
                into[at++] = (byte)'%';
                into[at++] = (byte)"0123456789ABCDEF"[utf8[b] >> 4];
                into[at++] = (byte)"0123456789ABCDEF"[utf8[b] & 15];
            }
        }

        return at;
    }

    private static int Put(Span<byte> into, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(into);
        return bytes.Length;
    }

    private CloudResult<string> Unreachable(string why) =>
        CloudResult<string>.Failure(new CloudError(null, "The cloud service could not be reached: " + why));

    private void Drop()
    {
        if (_fd < 0)
            return;
        NativeSocket.Close(_fd);
        _fd = -1;
    }
}
