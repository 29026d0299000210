using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The paths and values of one multi-path update, written straight into the request as the caller names them
/// (see <see cref="CloudReference.UpdateChildren{TState}(TState, Action{CloudUpdate, TState}, Action{CloudResult, TState}, CancellationToken)"/>):
/// no map, boxed number or text is made for them.
/// </summary>
public readonly struct CloudUpdate
{
    private readonly Utf8JsonWriter _writer;

    internal CloudUpdate(Utf8JsonWriter writer) => _writer = writer;

    /// <summary>Sets the path ("/"-relative to the reference) to a whole number.</summary>
    public void Set(ReadOnlySpan<char> path, long value)
    {
        _writer.WritePropertyName(path);
        _writer.WriteNumberValue(value);
    }

    /// <summary>Sets the path to a text, or removes it with null.</summary>
    public void Set(ReadOnlySpan<char> path, string? value)
    {
        _writer.WritePropertyName(path);
        if (value is null)
            _writer.WriteNullValue();
        else
            _writer.WriteStringValue(value);
    }

    /// <summary>Sets the path to a flag.</summary>
    public void Set(ReadOnlySpan<char> path, bool value)
    {
        _writer.WritePropertyName(path);
        _writer.WriteBooleanValue(value);
    }

    /// <summary>Sets the path to any value the client stores (as <see cref="CloudReference.SetValueAsync"/>); numbers box.</summary>
    public void Set(ReadOnlySpan<char> path, object? value)
    {
        _writer.WritePropertyName(path);
        CloudJsonValue.Write(_writer, value);
    }
}
