/*
 * Serves reads and writes of the JSON tree under /db. Each handler authenticates the caller and
 * turns the route into a tree path before it touches the store. Reads then check access, parse the
 * query and fill a JsonAnswer. Writes read and parse the body, let WritePlanner turn it into a
 * TreeWrite or a refusal, and hand the plan to CommitAsync, which maps the store's outcome to a
 * response.
 */
using System.Text.Json;
using DisasterDash.Cloud.Auth;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Cloud.Rules;
using DisasterDash.Cloud.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace DisasterDash.Cloud.Api;

/// <summary>The JSON-tree database: GET reads or queries, PUT sets, PATCH updates children, all at /db/{path}.json.</summary>
public static class DatabaseApi
{
    private const string Suffix = ".json";

    public static IEndpointRouteBuilder MapDatabaseApi(this IEndpointRouteBuilder app)
    {
        var db = app.MapGroup("/db");
        // The catch-all parameter takes the rest of the URL with its slashes, and is null when
        // nothing follows /db.
        db.MapGet("/{**path}", ReadAsync);
        db.MapPut("/{**path}", SetAsync);
        db.MapPatch("/{**path}", UpdateAsync);
        return app;
    }

    private static async Task<IResult> ReadAsync(HttpRequest request, string? path, TreeStore store, TokenService tokens,
        IOptions<CloudOptions> options, CancellationToken ct)
    {
        string? uid = BearerAuth.Authenticate(request, tokens, out var failure);
        if (uid == null)
        {
            return failure!;
        }

        if (!TryPath(path, out string treePath, out failure))
        {
            return failure!;
        }

        // Checked on the parsed path and before the query is looked at, so a caller without access
        // learns nothing from query errors.
        if (!AccessRules.CanRead(uid, treePath))
        {
            return Problems.Forbidden(
                $"Players read users, leaderboard and their own userInfo and storeInfo; \"/{treePath}\" is not readable.");
        }

        var (query, error) = QueryParser.Parse(request.Query, options.Value.MaxQueryLimit);
        if (error != null)
        {
            return error;
        }

        // The store writes into this answer before it is returned, so a read that fails halfway
        // can still become an error response.
        var answer = new JsonAnswer();
        try
        {
            if (query == null)
            {
                await store.ReadAsync(treePath, answer, ct);
            }
            else
            {
                await store.QueryAsync(treePath, query, answer, ct);
            }
        }
        catch (ReadTooLargeException ex)
        {
            // On failure the answer is not returned, so it has to be disposed here. An oversized
            // read is the caller's to narrow and becomes 400; other exceptions, cancellation
            // included, are rethrown unchanged.
            answer.Dispose();
            return Problems.BadRequest(ex.Message);
        }
        catch
        {
            answer.Dispose();
            throw;
        }

        return answer;
    }

    private static async Task<IResult> SetAsync(HttpRequest request, string? path, TreeStore store, TokenService tokens,
        WritePlanner planner, IOptions<CloudOptions> options, CancellationToken ct)
    {
        string? uid = BearerAuth.Authenticate(request, tokens, out var failure);
        if (uid == null)
        {
            return failure!;
        }

        if (!TryPath(path, out string treePath, out failure))
        {
            return failure!;
        }

        // Access to a set depends on the path alone, so it is refused before the body is read.
        if (!AccessRules.CanWrite(uid, treePath))
        {
            return Problems.Forbidden(WritePlanner.ForbiddenWrite(treePath));
        }

        var (bytes, error) = await RequestBody.ReadAsync(request, options.Value.MaxBodyBytes, ct);
        if (error != null)
        {
            return error;
        }

        using var document = Parse(bytes!, out error);
        if (document == null)
        {
            return error!;
        }

        var (write, refusal) = planner.PlanSet(treePath, document.RootElement);
        // The planner gives either a refusal or a write; the store is called only when there is no
        // refusal, which is why write can be taken as not null.
        return refusal ?? await CommitAsync(store, write!, bytes!);
    }

    private static async Task<IResult> UpdateAsync(HttpRequest request, string? path, TreeStore store, TokenService tokens,
        WritePlanner planner, IOptions<CloudOptions> options, CancellationToken ct)
    {
        string? uid = BearerAuth.Authenticate(request, tokens, out var failure);
        if (uid == null)
        {
            return failure!;
        }

        if (!TryPath(path, out string treePath, out failure))
        {
            return failure!;
        }

        var (bytes, error) = await RequestBody.ReadAsync(request, options.Value.MaxBodyBytes, ct);
        if (error != null)
        {
            return error;
        }

        using var document = Parse(bytes!, out error);
        if (document == null)
        {
            return error!;
        }

        // Unlike a set, an update passes the user id to the planner, together with the path and
        // the parsed children.
        var (write, refusal) = planner.PlanUpdate(uid, treePath, document.RootElement);
        return refusal ?? await CommitAsync(store, write!, bytes!);
    }

    private static async Task<IResult> CommitAsync(TreeStore store, TreeWrite write, byte[] body)
    {
        // No cancellation token is passed, so a client that disconnects at this point does not
        // cancel the write through this call.
        var outcome = await store.WriteAsync(write);
        // Success echoes the request's own bytes without serialising them again. For AlreadySet
        // the join quotes each path: "a/b" and "c" come out as "/a/b", "/c".
        return outcome switch
        {
            WriteOutcome.Committed => TypedResults.Bytes(body, "application/json"),
            WriteOutcome.AlreadySet => Problems.Forbidden(
                $"\"/{string.Join("\", \"/", write.MustBeAbsent)}\" is already set, or this write would change it; user names and "
                + "leaderboard names are written once, with the account."),
            _ => Problems.Failed("The database could not store the write; nothing of it was stored."),
        };
    }

    private static JsonDocument? Parse(byte[] bytes, out IResult? error) => RequestBody.Parse(bytes, KeyRules.MaxDepth + 1, out error);

    /// <summary>
    /// Strips the suffix and leaves the rest to KeyRules: "users/abc.json" is parsed as
    /// "users/abc", and ".json" as the empty path. A null route value becomes "" and fails the
    /// suffix test, and so does "users.JSON", since the comparison is case-sensitive. On false,
    /// failure holds the 400 to return.
    /// </summary>
    private static bool TryPath(string? raw, out string path, out IResult? failure)
    {
        path = "";
        failure = null;
        raw ??= "";
        if (!raw.EndsWith(Suffix, StringComparison.Ordinal))
        {
            failure = Problems.BadRequest($"Database paths end in {Suffix}, as in /db/users.json.");
            return false;
        }

        if (!KeyRules.TryParsePath(raw[..^Suffix.Length], out path, out string? error))
        {
            failure = Problems.BadRequest(error!);
            return false;
        }

        return true;
    }
}
