using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DisasterDash.Cloud.Tests;

/// <summary>Requests written byte for byte on a socket, for framing the HTTP client never sends.</summary>
public sealed class RawHttp : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    /// <summary>A connection to the service from <paramref name="from"/> (another loopback address is another client).</summary>
    public static async Task<RawHttp> ConnectAsync(Uri service, string from = "127.0.0.1")
    {
        var raw = new RawHttp();
        raw._socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        await raw._socket.ConnectAsync(IPAddress.Loopback, service.Port);
        return raw;
    }

    public Task SendAsync(string text) => _socket.SendAsync(Encoding.UTF8.GetBytes(text), SocketFlags.None);

    public Task SendAsync(byte[] bytes) => _socket.SendAsync(bytes, SocketFlags.None);

    /// <summary>The status of the answer, or 0 when the server closed the connection without one (within the wait).</summary>
    public async Task<int> StatusAsync(TimeSpan wait)
    {
        byte[] answer = new byte[4096];
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            int read = await _socket.ReceiveAsync(answer, SocketFlags.None, timeout.Token);
            string head = Encoding.ASCII.GetString(answer, 0, read);
            return head.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) ? int.Parse(head.AsSpan(9, 3)) : 0;
        }
        catch (SocketException)
        {
            return 0;
        }
    }

    /// <summary>Whether the server closed the connection (reset or end of stream) within <paramref name="wait"/>.</summary>
    public async Task<bool> IsClosedAsync(TimeSpan wait)
    {
        byte[] buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (await _socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
            {
            }

            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public static string Head(string requestLine, string token, string framing) =>
        $"{requestLine} HTTP/1.1\r\nHost: 127.0.0.1\r\nAuthorization: Bearer {token}\r\nContent-Type: application/json\r\n{framing}";

    public void Dispose() => _socket.Dispose();
}
