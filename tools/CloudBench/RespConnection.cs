/*
 * Encodes commands into a pending buffer (Queue), sends them together (FlushAsync) and parses one
 * reply per command in the order sent (ReadReplyAsync); CallAsync does all three for a single
 * command. Received bytes collect in one growing buffer, which FillAsync tops up and the read
 * methods consume. Nothing here locks, so a connection must serve one caller at a time.
 */
using System.Net.Sockets;
using System.Text;

namespace DisasterDash.CloudBench;

/// <summary>A minimal Redis (RESP2) client over one loopback socket: commands out, replies parsed in.</summary>
internal sealed class RespConnection : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly MemoryStream _pending = new();
    private byte[] _buffer = new byte[64 * 1024];
    /// <summary>
    /// The unread bytes run from _start up to, but not including, _end.
    /// </summary>
    private int _start;
    private int _end;

    private RespConnection(TcpClient tcp)
    {
        _tcp = tcp;
        // Sends small commands at once; otherwise the system may hold them to merge with later
        // ones, which would add to the measured latency.
        _tcp.NoDelay = true;
        _stream = tcp.GetStream();
    }

    public static async Task<RespConnection> ConnectAsync(int port)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", port);
        return new RespConnection(tcp);
    }

    /// <summary>Adds a command to the next flush (pipelining).</summary>
    public void Queue(params string[] parts)
    {
        Append($"*{parts.Length}\r\n");
        foreach (string part in parts)
        {
            // The length sent ahead counts UTF-8 bytes, not characters: PING goes out as *1, $4
            // and PING, each ended by CR LF.
            byte[] bytes = Encoding.UTF8.GetBytes(part);
            Append($"${bytes.Length}\r\n");
            _pending.Write(bytes);
            Append("\r\n");
        }
    }

    public async Task FlushAsync()
    {
        // GetBuffer returns the whole backing array, so only the written length is sent;
        // SetLength(0) then empties it but keeps its capacity for the next batch.
        await _stream.WriteAsync(_pending.GetBuffer().AsMemory(0, (int)_pending.Length));
        _pending.SetLength(0);
    }

    public async Task<object?> CallAsync(params string[] parts)
    {
        Queue(parts);
        await FlushAsync();
        return await ReadReplyAsync();
    }

    /// <summary>Reads one reply: a string, a long, null, or a list of replies; an error reply throws.</summary>
    /// <remarks>Waits without holding a thread, as the HTTP clients of the same benchmark do.</remarks>
    public async ValueTask<object?> ReadReplyAsync()
    {
        string line = await ReadLineAsync();
        switch (line[0])
        {
            case '+':
                return line[1..];
            case '-':
                throw new InvalidOperationException("redis: " + line[1..]);
            case ':':
                return long.Parse(line.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
            case '$':
                int length = int.Parse(line.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                if (length < 0)
                {
                    return null;
                }

                // The two extra bytes are the CR LF after the text: $5 needs 7 unread bytes, of
                // which 5 are decoded and all 7 consumed.
                while (_end - _start < length + 2)
                {
                    await FillAsync(length + 2);
                }

                string text = Encoding.UTF8.GetString(_buffer, _start, length);
                _start += length + 2;
                return text;
            case '*':
                int count = int.Parse(line.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                // A negative count gives an empty list, not null.
                var items = new List<object?>(Math.Max(count, 0));
                for (int i = 0; i < count; i++)
                {
                    items.Add(await ReadReplyAsync());
                }

                return items;
            default:
                throw new InvalidOperationException("redis: unexpected reply " + line);
        }
    }

    private async ValueTask<string> ReadLineAsync()
    {
        while (true)
        {
            int newline = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            if (newline > _start && _buffer[newline - 1] == '\r')
            {
                string line = Encoding.UTF8.GetString(_buffer, _start, newline - 1 - _start);
                _start = newline + 1;
                return line;
            }

            // Asking for one byte more than is unread makes FillAsync grow a buffer that is
            // already full.
            await FillAsync(_end - _start + 1);
        }
    }

    // Reads more of the socket into the buffer, keeping the unread part, until at least `wanted` bytes are unread.
    private async ValueTask FillAsync(int wanted)
    {
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }

        if (wanted > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(wanted, _buffer.Length * 2));
        }

        // A single read may bring fewer bytes than wanted, so the callers loop. There must be room
        // after _end: a read into empty memory can also return 0 and would look like a closed
        // connection.
        int read = await _stream.ReadAsync(_buffer.AsMemory(_end));
        if (read == 0)
        {
            throw new IOException("redis closed the connection");
        }

        _end += read;
    }

    private void Append(string ascii) => _pending.Write(Encoding.ASCII.GetBytes(ascii));

    public void Dispose()
    {
        _stream.Dispose();
        _tcp.Dispose();
    }
}
