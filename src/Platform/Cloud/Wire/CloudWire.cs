using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>
/// The client's HTTP/1.1 transport for a service at an http:// address on Linux: a few kept-alive connections,
/// each served by a thread of its own that sends a request and reads its answer with plain, non-blocking system
/// calls and buffers that are kept. Calls wait in one queue; a line is added (up to <see cref="MaxLines"/>) only
/// when every line is busy, so a slow call does not hold up the others. In steady state a call allocates nothing.
/// </summary>
internal sealed class CloudWire : IDisposable
{
    /// <summary>Connections (and threads) at most; more calls at once wait in the queue.</summary>
    public const int MaxLines = 6;

    // A connection left idle is closed well before the server's keep-alive (60 s) would end it under a call.
    internal static readonly TimeSpan IdleLifetime = TimeSpan.FromSeconds(20);

    // A monitor rather than a Lock: idle lines wait on it for work.
    private readonly object _gate = new();
    private readonly Queue<CloudExchange> _queue = new(32);
    private readonly List<CloudWireLine> _lines = new(MaxLines);
    private readonly string _host;
    private readonly int _port;
    private volatile WireEndpoint[]? _endpoints;
    private int _idleLines;
    private bool _disposed;

    private CloudWire(Uri baseUrl, TimeSpan timeout)
    {
        _host = baseUrl.IdnHost;
        _port = baseUrl.Port;
        Authority = baseUrl.Authority;
        HostHeader = System.Text.Encoding.ASCII.GetBytes(baseUrl.Authority);
        PathPrefix = System.Text.Encoding.ASCII.GetBytes(baseUrl.AbsolutePath.EndsWith('/') ? baseUrl.AbsolutePath : baseUrl.AbsolutePath + "/");
        TimeoutTicks = (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        if (IPAddress.TryParse(_host.Trim('[', ']'), out IPAddress? literal))
            _endpoints = [WireEndpoint.Of(literal, _port)];
    }

    /// <summary>The service's host and port, as the log names it.</summary>
    public string Authority { get; }

    /// <summary>The Host header's value.</summary>
    public byte[] HostHeader { get; }

    /// <summary>The address's path, with its closing slash; requests' paths follow it.</summary>
    public byte[] PathPrefix { get; }

    /// <summary>How long a call may take, connection included, in stopwatch ticks.</summary>
    public long TimeoutTicks { get; }

    /// <summary>The transport for <paramref name="baseUrl"/>, or null where it does not fit (https, other systems).</summary>
    public static CloudWire? For(Uri baseUrl, TimeSpan timeout) =>
        NativeSocket.IsSupported && baseUrl.Scheme == Uri.UriSchemeHttp ? new CloudWire(baseUrl, timeout) : null;

    /// <summary>Queues one request; the answer completes on a line's thread.</summary>
    public ValueTask<CloudResult<string>> SendAsync(string method, string url, ReadOnlyMemory<byte>? body, string? token, bool wantsBody, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
            return new(CloudResult<string>.Cancellation());
        CloudExchange exchange = CloudExchange.Rent(method, url, body, token, wantsBody, ct);
        ValueTask<CloudResult<string>> answer = exchange.Answer;
        lock (_gate)
        {
            if (_disposed)
            {
                exchange.TryStart();
                exchange.Complete(CloudResult<string>.Failure(new CloudError(null, "The cloud client was closed.")));
                exchange.Release();
                return answer;
            }

            _queue.Enqueue(exchange);
            if (_idleLines == 0 && _lines.Count < MaxLines)
                StartLine();
            else
                Monitor.Pulse(_gate);
        }

        return answer;
    }

    /// <summary>
    /// A line is free for the next request. It says so before it completes a call, whose continuation runs on the
    /// line and may well send the next request: that request then waits for this line rather than start another.
    /// </summary>
    internal void BecomeIdle()
    {
        lock (_gate)
            _idleLines++;
    }

    /// <summary>
    /// The next request for a line that has become idle, or null once the transport is closed. A line left
    /// without work for the idle lifetime closes its connection.
    /// </summary>
    internal CloudExchange? Take(CloudWireLine line)
    {
        lock (_gate)
        {
            while (_queue.Count == 0 && !_disposed)
            {
                if (!Monitor.Wait(_gate, IdleLifetime))
                    line.CloseIdleConnection();
            }

            if (_disposed)
                return null;
            _idleLines--;
            return _queue.Dequeue();
        }
    }

    /// <summary>The service's addresses, resolved once (again after a failed connection); null with the reason when a name does not resolve.</summary>
    internal WireEndpoint[]? Endpoints(out string? problem)
    {
        problem = null;
        if (_endpoints is { } known)
            return known;
        try
        {
            IPAddress[] found = Dns.GetHostAddresses(_host);
            var endpoints = new List<WireEndpoint>(found.Length);
            foreach (IPAddress address in found)
            {
                if (address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)
                    endpoints.Add(WireEndpoint.Of(address, _port));
            }

            if (endpoints.Count == 0)
            {
                problem = "no address for " + _host;
                return null;
            }

            return _endpoints = [.. endpoints];
        }
        catch (SocketException ex)
        {
            problem = ex.Message + " (" + Authority + ")";
            return null;
        }
    }

    /// <summary>Forgets resolved addresses after a connection failed, so a name is looked up again; literals stay.</summary>
    internal void ForgetEndpoints()
    {
        if (!IPAddress.TryParse(_host.Trim('[', ']'), out _))
            _endpoints = null;
    }

    private void StartLine()
    {
        var line = new CloudWireLine(this);
        _lines.Add(line);
        var thread = new Thread(line.Run) { IsBackground = true, Name = "cloud line " + _lines.Count };
        thread.Start();
    }

    public void Dispose()
    {
        List<CloudExchange> left = [];
        lock (_gate)
        {
            _disposed = true;
            while (_queue.TryDequeue(out CloudExchange? exchange))
                left.Add(exchange);
            Monitor.PulseAll(_gate);
        }

        foreach (CloudExchange exchange in left)
        {
            if (exchange.TryStart())
                exchange.Complete(CloudResult<string>.Cancellation());
            exchange.Release();
        }
    }
}
