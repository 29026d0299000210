using System.Threading.RateLimiting;
using DisasterDash.Cloud.Api;
using DisasterDash.Cloud.Auth;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace DisasterDash.Cloud.Hosting;

/// <summary>
/// Token buckets of ASP.NET Core's rate limiter: anonymous sign-ups and identity-provider attempts per client
/// address, database writes per account. A refused request gets 429, a Retry-After header and a problem body.
/// </summary>
internal static class RateLimits
{
    public static void Add(WebApplicationBuilder builder)
    {
        var limits = builder.Configuration.GetSection($"{CloudOptions.Section}:Limits").Get<LimitOptions>() ?? new LimitOptions();
        builder.Services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
                return new ValueTask(Problems.TooMany("Too many requests of this kind; wait before sending more.", wait)
                    .ExecuteAsync(context.HttpContext));
            };
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => Partition(context, limits));
        });
    }

    private static RateLimitPartition<string> Partition(HttpContext context, LimitOptions limits)
    {
        var request = context.Request;
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        string path = request.Path.Value ?? "";
        if (HttpMethods.IsPost(request.Method) && path.Equals("/auth/v1/signUp", StringComparison.OrdinalIgnoreCase))
        {
            return Bucket("sign-up " + address, limits.SignUpBurst, PerHour(limits.SignUpsPerHour));
        }

        if (HttpMethods.IsPost(request.Method) && (path.Equals("/auth/v1/signInWithIdp", StringComparison.OrdinalIgnoreCase)
                || path.StartsWith("/idp/", StringComparison.OrdinalIgnoreCase)))
        {
            return Bucket("identity " + address, limits.IdentityBurst, PerHour(limits.IdentityAttemptsPerHour));
        }

        if ((HttpMethods.IsPut(request.Method) || HttpMethods.IsPatch(request.Method))
            && path.StartsWith("/db/", StringComparison.OrdinalIgnoreCase))
        {
            string who = Account(context) is string uid ? "write account " + uid : "write address " + address;
            return Bucket(who, limits.WriteBurst, TimeSpan.FromSeconds(1), limits.WritesPerSecond);
        }

        return RateLimitPartition.GetNoLimiter("");
    }

    // The account a valid id token names; writes with no valid token are counted against their address.
    private static string? Account(HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (string.IsNullOrEmpty(header) || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string? uid = context.RequestServices.GetRequiredService<TokenService>().Validate(header[scheme.Length..].Trim(), out _);
        if (uid != null)
        {
            BearerAuth.RememberChecked(context, uid);
        }

        return uid;
    }

    private static TimeSpan PerHour(int count) => TimeSpan.FromSeconds(3600.0 / Math.Max(1, count));

    // Tokens come back every period, up to the burst; the partitioned limiter's own timer refills every bucket
    // (no timer per bucket, so thousands of accounts cost no timers).
    private static RateLimitPartition<string> Bucket(string key, int burst, TimeSpan period, int tokensPerPeriod = 1) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = Math.Max(1, tokensPerPeriod),
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = false,
        });
}
