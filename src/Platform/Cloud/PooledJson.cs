using System.Buffers;
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// A request's JSON written as UTF-8 into a buffer taken from the shared pool and given back on dispose:
/// a save sends its bytes as they are written, with no stream, text or copy made for them. The writers
/// themselves are pooled too, so a save makes no object of its own.
/// </summary>
internal sealed class PooledJson : IBufferWriter<byte>, IDisposable
{
    private const int FirstSize = 512;

    // Writing never awaits, so one writer a thread serves every request made on it.
    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    private static readonly Lock PoolGate = new();
    private static readonly Stack<PooledJson> Pool = new();

    private byte[] _buffer = [];
    private int _written;

    private PooledJson()
    {
    }

    private static PooledJson Rent()
    {
        PooledJson? json;
        lock (PoolGate)
            Pool.TryPop(out json);
        json ??= new PooledJson();
        json._buffer = ArrayPool<byte>.Shared.Rent(FirstSize);
        return json;
    }

    /// <summary>The JSON written.</summary>
    public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, _written);

    /// <summary>Writes one JSON value with <paramref name="write"/>.</summary>
    public static PooledJson Write<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        var json = Rent();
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
        finally
        {
            // The thread's writer lets go of this one, which goes back to the pool on dispose.
            writer.Reset(Detached.Instance);
        }
        return json;
    }

    /// <summary>A JSON text the caller made, as UTF-8.</summary>
    public static PooledJson FromText(string text)
    {
        var json = Rent();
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
        if (buffer.Length == 0)
            return;
        ArrayPool<byte>.Shared.Return(buffer);
        lock (PoolGate)
            Pool.Push(this);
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

/// <summary>What a thread's JSON writer points at between requests: it never holds on to a pooled buffer.</summary>
file sealed class Detached : IBufferWriter<byte>
{
    public static readonly Detached Instance = new();

    public void Advance(int count) => throw new InvalidOperationException("no JSON is being written");

    public Memory<byte> GetMemory(int sizeHint = 0) => throw new InvalidOperationException("no JSON is being written");

    public Span<byte> GetSpan(int sizeHint = 0) => throw new InvalidOperationException("no JSON is being written");
}
