/*
 * Collects the order, filter and limit of a read and turns them into a query string only when
 * GetAsync runs. An instance never changes: EqualTo and LimitToLast return a new query that
 * carries the other settings over, so a base query can be shared, and repeating a call replaces
 * its earlier value. The request itself goes through the reference's ReadAsync.
 */
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>An ordered read of a node's children, optionally equal to one value and limited to the last N; results ascend.</summary>
public sealed class CloudQuery
{
    private readonly CloudReference _reference;
    private readonly string _orderBy;
    /// <summary>
    /// Held as JSON text, which keeps types apart: EqualTo("5") holds the quotes and EqualTo(5)
    /// holds a bare 5. Null means no filter.
    /// </summary>
    private readonly string? _equalTo;
    private readonly int? _limitToLast;

    internal CloudQuery(CloudReference reference, string orderBy, string? equalToJson, int? limitToLast)
    {
        _reference = reference;
        _orderBy = orderBy;
        _equalTo = equalToJson;
        _limitToLast = limitToLast;
    }

    public CloudQuery EqualTo(string value) => With(JsonSerializer.Serialize(value));

    public CloudQuery EqualTo(long value) => With(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public CloudQuery EqualTo(double value) => With(value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public CloudQuery EqualTo(bool value) => With(value ? "true" : "false");

    /// <summary>Only the last <paramref name="count"/> children in the order (the highest values).</summary>
    public CloudQuery LimitToLast(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return new CloudQuery(_reference, _orderBy, _equalTo, count);
    }

    public Task<CloudResult<CloudSnapshot>> GetAsync(CancellationToken ct = default)
    {
        // The child name is sent as a JSON string, then escaped: score becomes
        // orderBy=%22score%22.
        string url = _reference.Url() + "?orderBy=" + Uri.EscapeDataString(JsonSerializer.Serialize(_orderBy));
        if (_equalTo != null)
        {
            url += "&equalTo=" + Uri.EscapeDataString(_equalTo);
        }

        if (_limitToLast is int limit)
        {
            url += "&limitToLast=" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return _reference.ReadAsync(url, ct);
    }

    private CloudQuery With(string equalToJson) => new(_reference, _orderBy, equalToJson, _limitToLast);
}
