/*
 * Serves scripted HTTP answers over loopback TCP for tests. The constructor starts listening and
 * runs an accept loop, which numbers each client and hands it to the script in a task of its own,
 * so connections can overlap. A script reads requests through Connection, which buffers bytes
 * until a whole head and body are there, and then writes raw text or a framed answer. One
 * cancellation source ends the accept loop, pending reads and writes, and held connections;
 * DisposeAsync cancels it and then waits for every task.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DisasterDash.Platform.Tests.Cloud;

/// <summary>
/// A loopback server that answers each connection with a script: the test reads the requests as they came and
/// writes the answer's bytes itself, so it can frame them any way, close a connection, or never answer at all.
/// </summary>
internal sealed class ScriptedServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Connection, Task> _script;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _served = [];
    private readonly Task _accepting;
    private int _connections;

    public ScriptedServer(Func<Connection, Task> script)
    {
        // The script is stored before accepting begins, since a client may be served at once.
        // Starting the listener here also means BaseUrl can report the real port as soon as the
        // constructor returns.
        _script = script;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public Uri BaseUrl => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                int number = Interlocked.Increment(ref _connections);
                lock (_served)
                    _served.Add(Task.Run(async () =>
                    {
                        using (client)
                        {
                            // Only the errors of a closed connection or a stopped test are
                            // swallowed. Anything else a script throws, such as a failed
                            // assertion, stays in its task and comes out of DisposeAsync.
                            try
                            {
                                await _script(new Connection(client.GetStream(), number, _stop.Token));
                            }
                            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
                            {
                                // The client went away, or the test ended.
                            }
                        }
                    }));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases the accept loop and scripts waiting on Stopped. The loop is
        // awaited before the list is copied, so no connection can be added after the copy.
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
        Task[] served;
        lock (_served)
            served = [.. _served];
        await Task.WhenAll(served);
        _stop.Dispose();
    }

    /// <summary>One accepted connection: its number (from 1), its requests and the answer's bytes.</summary>
    internal sealed class Connection(NetworkStream stream, int number, CancellationToken stop)
    {
        /// <summary>
        /// Bytes received but not yet returned as a request; they carry over from one read to the
        /// next.
        /// </summary>
        private readonly MemoryStream _pending = new();

        public int Number { get; } = number;

        public CancellationToken Stopped { get; } = stop;

        /// <summary>The next request's head and body (by its Content-Length), or null when the client closed the connection.</summary>
        public async Task<Request?> ReadRequestAsync()
        {
            byte[] chunk = new byte[4096];
            while (true)
            {
                byte[] seen = _pending.ToArray();
                int headEnd = seen.AsSpan().IndexOf("\r\n\r\n"u8);
                if (headEnd >= 0)
                {
                    string head = Encoding.ASCII.GetString(seen, 0, headEnd);
                    // Stays 0 without a Content-Length header, so such a request ends at its blank
                    // line.
                    int length = 0;
                    foreach (string line in head.Split("\r\n"))
                    {
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                            length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }

                    // The 4 is the blank line's "\r\n\r\n". A head of 50 bytes with a length of 10
                    // needs 64 bytes; with fewer, the loop reads on.
                    if (seen.Length >= headEnd + 4 + length)
                    {
                        string body = Encoding.UTF8.GetString(seen, headEnd + 4, length);
                        // seen is a copy, so the buffer can be emptied and refilled with only the
                        // bytes after this request, the start of the next one.
                        _pending.SetLength(0);
                        _pending.Write(seen, headEnd + 4 + length, seen.Length - headEnd - 4 - length);
                        return new Request(head, body);
                    }
                }

                int read = await stream.ReadAsync(chunk, Stopped);
                // Zero bytes means the client closed its side; a half-received request is dropped.
                if (read == 0)
                    return null;
                _pending.Write(chunk, 0, read);
            }
        }

        public Task WriteAsync(string text) => stream.WriteAsync(Encoding.UTF8.GetBytes(text), Stopped).AsTask();

        /// <summary>An answer with a Content-Length.</summary>
        public Task AnswerAsync(int status, string body, string extraHeaders = "") =>
            WriteAsync($"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: application/json\r\n{extraHeaders}Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}");

        /// <summary>Waits until the test ends without answering.</summary>
        public Task HoldAsync() => Task.Delay(Timeout.Infinite, Stopped);

        private static string Reason(int status) => status switch
        {
            200 => "OK",
            204 => "No Content",
            400 => "Bad Request",
            403 => "Forbidden",
            404 => "Not Found",
            500 => "Internal Server Error",
            _ => "Status",
        };
    }

    /// <summary>A request as the server read it.</summary>
    internal sealed record Request(string Head, string Body)
    {
        public string RequestLine => Head.Split("\r\n")[0];

        public string? Header(string name)
        {
            foreach (string line in Head.Split("\r\n").Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Equals(name, StringComparison.OrdinalIgnoreCase))
                    return line[(colon + 1)..].Trim();
            }

            return null;
        }
    }
}
