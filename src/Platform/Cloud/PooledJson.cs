using System.Buffers;
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// A request's JSON written as UTF-8 into a buffer taken from the shared pool and given back on dispose:
/// a save sends its bytes as they are written, with no stream, text or copy made for them.
/// </summary>
internal sealed class PooledJson : IBufferWriter<byte>, IDisposable
{
    private const int FirstSize = 512;

    // Writing never awaits, so one writer a thread serves every request made on it.
    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(FirstSize);
    private int _written;

    private PooledJson()
    {
    }

    /// <summary>The JSON written.</summary>
    public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, _written);

    /// <summary>Writes one JSON value with <paramref name="write"/>.</summary>
    public static PooledJson Write<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        var json = new PooledJson();
        Utf8JsonWriter writer = t_writer ??= new Utf8JsonWriter(json);
        writer.Reset(json);
        try
        {
            write(writer, state);
            writer.Flush();
        }
        catch
        {
            json.Dispose();
            throw;
        }
        return json;
    }

    /// <summary>A JSON text the caller made, as UTF-8.</summary>
    public static PooledJson FromText(string text)
    {
        var json = new PooledJson();
        json.Grow(System.Text.Encoding.UTF8.GetMaxByteCount(text.Length));
        json._written = System.Text.Encoding.UTF8.GetBytes(text, json._buffer);
        return json;
    }

    public void Advance(int count) => _written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Grow(sizeHint);
        return _buffer.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Grow(sizeHint);
        return _buffer.AsSpan(_written);
    }

    public void Dispose()
    {
        byte[] buffer = _buffer;
        _buffer = [];
        _written = 0;
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Grow(int sizeHint)
    {
        int needed = _written + Math.Max(sizeHint, 1);
        if (needed <= _buffer.Length)
            return;
        byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _buffer.Length * 2));
        _buffer.AsSpan(0, _written).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }
}
