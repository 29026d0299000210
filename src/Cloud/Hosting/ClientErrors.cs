using DisasterDash.Cloud.Api;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Hosting;

/// <summary>
/// Turns what a client did wrong at the HTTP level (bad chunking, a body shorter than announced or too slow, a
/// connection dropped mid-request) into a short 4xx problem and one bounded log line, never a 500 with a stack trace.
/// </summary>
internal sealed class ClientErrors(RequestDelegate next, ILogger<ClientErrors> logger)
{
    private const int MaxLoggedPath = 120;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex)
        {
            Log(context, ex.StatusCode, ex.Message);
            if (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                context.Response.Clear();
                await Problems.ClientError(ex.StatusCode, Bounded(ex.Message, 200)).ExecuteAsync(context).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (context.RequestAborted.IsCancellationRequested
            && ex is OperationCanceledException or ConnectionResetException or IOException)
        {
            // The client went away; nobody is left to answer.
            Log(context, 499, "the client closed the connection");
        }
    }

    private void Log(HttpContext context, int status, string reason) =>
        logger.LogWarning("client error {Status} {Method} {Path}: {Reason}", status, context.Request.Method,
            Bounded(context.Request.Path.Value ?? "", MaxLoggedPath), Bounded(reason, 200));

    private static string Bounded(string text, int length)
    {
        var builder = new System.Text.StringBuilder(Math.Min(text.Length, length) + 3);
        foreach (char c in text)
        {
            if (builder.Length >= length)
            {
                builder.Append("...");
                break;
            }

            builder.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }

        return builder.ToString();
    }
}
