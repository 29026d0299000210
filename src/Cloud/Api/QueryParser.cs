/*
 * Turns the three query parameters of a read into one TreeQuery or a 400 answer. Parse settles
 * orderBy first, because the other two are refused without it, then decodes equalTo through
 * ParseScalar and range-checks limitToLast; the first bad parameter ends the work. The returned
 * pair has three outcomes: a query, an error, or two nulls when the request asks for no query at
 * all.
 */
using System.Text.Json;
using DisasterDash.Cloud.Rules;
using DisasterDash.Cloud.Storage;
using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>Reads orderBy, equalTo and limitToLast (JSON-encoded, as the client sends them) into a tree query.</summary>
internal static class QueryParser
{
    public static (TreeQuery? Query, IResult? Error) Parse(IQueryCollection parameters, int maxLimit)
    {
        // A missing parameter reads as null. One given twice is joined with a comma, so a doubled
        // orderBy is no longer a single JSON value and is refused.
        string? orderBy = parameters["orderBy"];
        string? equalTo = parameters["equalTo"];
        string? limitToLast = parameters["limitToLast"];
        if (orderBy == null)
        {
            return equalTo != null || limitToLast != null
                ? (null, Problems.BadRequest("equalTo and limitToLast need orderBy."))
                : (null, null);
        }

        // A null child without an error means ordering by value, so error alone tells whether this
        // step failed.
        string? child = ParseOrderBy(orderBy, out string? error);
        if (error != null)
        {
            return (null, Problems.BadRequest(error));
        }

        (NodeKind, object)? equal = null;
        if (equalTo != null)
        {
            equal = ParseScalar(equalTo);
            if (equal == null)
            {
                return (null, Problems.BadRequest("equalTo must be a JSON string, number or boolean, such as \"name\" or 100."));
            }
        }

        int? limit = null;
        if (limitToLast != null)
        {
            // NumberStyles.None takes digits only: "+5", "-1" and " 5" fail here, as does a number
            // too large for an int.
            if (!int.TryParse(limitToLast, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture,
                    out int parsed) || parsed < 1 || parsed > maxLimit)
            {
                return (null, Problems.BadRequest($"limitToLast must be a whole number from 1 to {maxLimit}."));
            }

            limit = parsed;
        }

        return (new TreeQuery(child, equal, limit), null);
    }

    private static string? ParseOrderBy(string text, out string? error)
    {
        error = null;
        string? name = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.String)
            {
                name = document.RootElement.GetString();
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Not JSON, or a string with an escaped lone surrogate.
        }

        if (name == null)
        {
            error = "orderBy must be a JSON string: \"$value\" or the name of a child such as \"score\".";
            return null;
        }

        if (name == TreeQuery.ByValue)
        {
            return null;
        }

        error = KeyRules.Check(name);
        if (error != null)
        {
            error = name.StartsWith('$') ? $"orderBy \"{name}\" is not supported; use \"$value\" or a child name." : "orderBy: " + error;
        }

        // The name is returned even when its check failed; Parse looks at error first and drops
        // it.
        return name;
    }

    private static (NodeKind, object)? ParseScalar(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var value = document.RootElement;
            // A whole number that fits a long stays exact: 100 becomes a long, 1.5 a double. JSON
            // null, arrays and objects reach the last arm, which Parse answers with a 400.
            return value.ValueKind switch
            {
                JsonValueKind.String when TextRules.IsWellFormed(value.GetString()!) => (NodeKind.String, value.GetString()!),
                JsonValueKind.Number => (NodeKind.Number, value.TryGetInt64(out long whole) ? (object)whole : value.GetDouble()),
                JsonValueKind.True => (NodeKind.True, 1L),
                JsonValueKind.False => (NodeKind.False, 0L),
                _ => null,
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
