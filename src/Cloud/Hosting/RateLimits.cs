using System.Net;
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
        var signUps = Bucket(limits.SignUpBurst, PerHour(limits.SignUpsPerHour));
        var identity = Bucket(limits.IdentityBurst, PerHour(limits.IdentityAttemptsPerHour));
        var writes = Bucket(limits.WriteBurst, TimeSpan.FromSeconds(1), limits.WritesPerSecond);
        builder.Services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
                return new ValueTask(Problems.TooMany("Too many requests of this kind; wait before sending more.", wait)
                    .ExecuteAsync(context.HttpContext));
            };
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, LimitKey>(context => Partition(context, signUps, identity, writes));
        });
    }

    // Which bucket a request counts against. The parts are kept as they come (the account id the token check made,
    // the connection's address), so a request builds no key of its own.
    private enum Limit { None, SignUp, Identity, WriteAccount, WriteAddress }

    private readonly record struct LimitKey(Limit Kind, string? Account, IPAddress? Address);

    private static RateLimitPartition<LimitKey> Partition(HttpContext context, Func<LimitKey, RateLimiter> signUps,
        Func<LimitKey, RateLimiter> identity, Func<LimitKey, RateLimiter> writes)
    {
        var request = context.Request;
        var address = context.Connection.RemoteIpAddress;
        string path = request.Path.Value ?? "";
        if (HttpMethods.IsPost(request.Method) && path.Equals("/auth/v1/signUp", StringComparison.OrdinalIgnoreCase))
        {
            return RateLimitPartition.Get(new LimitKey(Limit.SignUp, null, address), signUps);
        }

        if (HttpMethods.IsPost(request.Method) && (path.Equals("/auth/v1/signInWithIdp", StringComparison.OrdinalIgnoreCase)
                || path.StartsWith("/idp/", StringComparison.OrdinalIgnoreCase)))
        {
            return RateLimitPartition.Get(new LimitKey(Limit.Identity, null, address), identity);
        }

        if ((HttpMethods.IsPut(request.Method) || HttpMethods.IsPatch(request.Method))
            && path.StartsWith("/db/", StringComparison.OrdinalIgnoreCase))
        {
            var who = Account(context) is string uid ? new LimitKey(Limit.WriteAccount, uid, null) : new LimitKey(Limit.WriteAddress, null, address);
            return RateLimitPartition.Get(who, writes);
        }

        return RateLimitPartition.GetNoLimiter(default(LimitKey));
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
    // (no timer per bucket, so thousands of accounts cost no timers). One factory per kind of limit, made at start.
    private static Func<LimitKey, RateLimiter> Bucket(int burst, TimeSpan period, int tokensPerPeriod = 1)
    {
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = Math.Max(1, tokensPerPeriod),
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = false,
        };
        return _ => new TokenBucketRateLimiter(options);
    }
}
