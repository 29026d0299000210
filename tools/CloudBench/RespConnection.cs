using System.Net.Sockets;
using System.Text;

namespace DisasterDash.CloudBench;

/// <summary>A minimal Redis (RESP2) client over one loopback socket: commands out, replies parsed in.</summary>
internal sealed class RespConnection : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly BufferedStream _reader;
    private readonly MemoryStream _pending = new();

    private RespConnection(TcpClient tcp)
    {
        _tcp = tcp;
        _tcp.NoDelay = true;
        _stream = tcp.GetStream();
        _reader = new BufferedStream(_stream, 64 * 1024);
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
            byte[] bytes = Encoding.UTF8.GetBytes(part);
            Append($"${bytes.Length}\r\n");
            _pending.Write(bytes);
            Append("\r\n");
        }
    }

    public async Task FlushAsync()
    {
        await _stream.WriteAsync(_pending.GetBuffer().AsMemory(0, (int)_pending.Length));
        _pending.SetLength(0);
    }

    public async Task<object?> CallAsync(params string[] parts)
    {
        Queue(parts);
        await FlushAsync();
        return ReadReply();
    }

    /// <summary>Reads one reply: a string, a long, null, or a list of replies; an error reply throws.</summary>
    public object? ReadReply()
    {
        string line = ReadLine();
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

                byte[] data = new byte[length + 2];
                _reader.ReadExactly(data);
                return Encoding.UTF8.GetString(data, 0, length);
            case '*':
                int count = int.Parse(line.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                var items = new List<object?>(Math.Max(count, 0));
                for (int i = 0; i < count; i++)
                {
                    items.Add(ReadReply());
                }

                return items;
            default:
                throw new InvalidOperationException("redis: unexpected reply " + line);
        }
    }

    private string ReadLine()
    {
        var builder = new StringBuilder();
        while (true)
        {
            int b = _reader.ReadByte();
            if (b < 0)
            {
                throw new IOException("redis closed the connection");
            }

            if (b == '\r')
            {
                _reader.ReadByte();
                return builder.ToString();
            }

            builder.Append((char)b);
        }
    }

    private void Append(string ascii) => _pending.Write(Encoding.ASCII.GetBytes(ascii));

    public void Dispose()
    {
        _reader.Dispose();
        _tcp.Dispose();
    }
}
