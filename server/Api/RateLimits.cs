using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;

namespace Skitter.Server.Api;

/// <summary>
/// The framework's rate limiter, chained: every request counts against its address, and a request
/// with a token also against that token. Registering devices has a tighter limit per address.
/// Figures come from configuration ("Limits:..."), per minute.
/// </summary>
internal static class RateLimits
{
    public const string RegisterPolicy = "register";

    public static void Add(IServiceCollection services, IConfiguration config)
    {
        int perAddress = config.GetValue("Limits:PerAddressPerMinute", 600);
        int perToken = config.GetValue("Limits:PerTokenPerMinute", 120);
        int registerPerAddress = config.GetValue("Limits:RegistrationsPerAddressPerMinute", 10);
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(ctx => Window("a:" + Address(ctx), perAddress)),
                PartitionedRateLimiter.Create<HttpContext, string>(ctx => TokenKey(ctx) is { } key
                    ? Window("t:" + key, perToken)
                    : RateLimitPartition.GetNoLimiter("")));
            o.AddPolicy(RegisterPolicy, ctx => Window("r:" + Address(ctx), registerPerAddress));
            o.OnRejected = (ctx, _) =>
            {
                // When to come back: the end of the window that is full (a fixed window of a minute).
                var after = ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromMinutes(1);
                ctx.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                ctx.HttpContext.Response.ContentType = "application/json";
                return new ValueTask(ctx.HttpContext.Response.WriteAsync("{\"error\":\"too_many_requests\"}"));
            };
        });
    }

    private static RateLimitPartition<string> Window(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    // An IPv6 host usually holds a whole /64: limited per address, it would have billions of allowances.
    private static string Address(HttpContext ctx) => Net.ConnectionGuard.AddressKey(ctx.Connection.RemoteIpAddress);

    // Partitions by a digest of the presented token, so the limiter holds no usable tokens in memory.
    private static string TokenKey(HttpContext ctx)
    {
        string token = Auth.BearerToken(ctx.Request);
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)), 0, 12);
    }
}
