/*
 * Configures Kestrel while the host is being built: the Cloud:Limits section is read once, and its
 * values go into the socket listen queue, the server limits and a connection middleware for the
 * endpoints.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;

namespace DisasterDash.Cloud.Hosting;

/// <summary>Kestrel's limits, set on purpose from <see cref="LimitOptions"/>, and the per-address connection cap.</summary>
internal static class ServerLimits
{
    public static void Apply(WebApplicationBuilder builder)
    {
        // Get returns null when the section is absent, and the defaults in LimitOptions then
        // apply.
        var limits = builder.Configuration.GetSection($"{CloudOptions.Section}:Limits").Get<LimitOptions>() ?? new LimitOptions();
        // Made once, outside the callbacks, so endpoints share one cap.
        var cap = new ConnectionCap(limits.MaxConnectionsPerAddress);
        builder.WebHost.UseSockets(sockets => sockets.Backlog = limits.ListenBacklog);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            var k = kestrel.Limits;
            k.MaxConcurrentConnections = limits.MaxConnections;
            // Zero leaves no room for upgraded connections, so WebSocket upgrades are refused.
            k.MaxConcurrentUpgradedConnections = 0;
            k.MaxRequestBodySize = limits.MaxRequestBodyBytes;
            k.MinRequestBodyDataRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(limits.BodyRateGraceSeconds));
            k.MinResponseDataRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(limits.BodyRateGraceSeconds));
            k.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.HeadersTimeoutSeconds);
            k.KeepAliveTimeout = TimeSpan.FromSeconds(limits.KeepAliveTimeoutSeconds);
            k.MaxRequestHeadersTotalSize = limits.MaxHeaderBytes;
            k.MaxRequestLineSize = Math.Min(limits.MaxHeaderBytes, 8 * 1024);
            // Kestrel rejects a request buffer smaller than its header limit; the 64 KiB floor
            // keeps a small body limit, say 1 KiB, from undercutting the default 16 KiB of
            // headers.
            k.MaxRequestBufferSize = Math.Max(limits.MaxRequestBodyBytes, 64 * 1024);
            k.MaxResponseBufferSize = 64 * 1024;
            k.Http2.MaxStreamsPerConnection = 32;
            kestrel.AddServerHeader = false;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(cap.Middleware));
        });
    }
}
