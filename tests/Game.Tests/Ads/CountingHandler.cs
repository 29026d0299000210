using System.Collections.Concurrent;

namespace DisasterDash.Game.Tests.Ads;

/// <summary>Passes every request to the network and notes its method and path, so a test can count the writes that went out.</summary>
internal sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    public ConcurrentQueue<string> Requests { get; } = new();

    public int Count(string method, string pathEnd) =>
        Requests.Count(r => r.StartsWith(method + " ", StringComparison.Ordinal) && r.Contains(pathEnd, StringComparison.Ordinal));

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Requests.Enqueue(request.Method + " " + request.RequestUri?.PathAndQuery);
        return base.SendAsync(request, cancellationToken);
    }
}
