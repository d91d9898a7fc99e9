using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Skitter.Server.Api;
using Skitter.Server.Net;
using Skitter.Server.Storage;
using Skitter.Server.Verify;

namespace Skitter.Server;

/// <summary>
/// The leaderboard server: SQLite by default ("Storage:Sqlite", a file path), PostgreSQL when
/// "Storage:Postgres" holds a connection string. Listens on http://127.0.0.1:5080 unless told otherwise.
/// </summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <param name="configure">changes to the builder before it is built (tests put the test host in here)</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder> configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var config = builder.Configuration;
        if (string.IsNullOrEmpty(config["Urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        QuietByDefault(builder);

        var trusted = TrustedProxies(config["Proxy:Trusted"]);
        var guard = new ConnectionGuard(
            config.GetValue<int?>("Limits:MaxConnections") ?? config.GetValue<int?>("Kestrel:Limits:MaxConcurrentConnections")
                ?? ConnectionGuard.DefaultMaxConnections(ConnectionGuard.OpenFileLimit() ?? 10_000),
            config.GetValue("Limits:MaxConnectionsPerAddress", ConnectionGuard.DefaultMaxPerAddress),
            trusted);
        int idleSeconds = Math.Clamp(config.GetValue("Limits:IdleSeconds", 30), 1, 600);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The exact cap is the body reader's; this stops a runaway body a little beyond it (Kestrel's
            // count of a chunked body runs ahead of the bytes handed over, and refused one short of the cap).
            k.Limits.MaxRequestBodySize = JsonBody.MaxBytes + 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4096;
            // The backstop behind the guard, which makes room before this is reached: Kestrel counts a
            // connection closed to make room until it is gone, so in a burst it needs the margin.
            k.Limits.MaxConcurrentConnections = guard.MaxConnections + guard.MaxConnections / 4 + 64;
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(idleSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Min(idleSeconds, 10));
            k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => guard.OnConnection(connection, () => next(connection))));
        });
        configure?.Invoke(builder);

        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(guard);
        builder.Services.AddSingleton(_ => OpenDatabase(config));
        builder.Services.AddSingleton<LeaderboardStore>();
        builder.Services.AddSingleton(GameCatalog.From(config));
        builder.Services.AddSingleton(BoardOptions.From(config));
        AddVerification(builder.Services, config);
        RateLimits.Add(builder.Services, config);
        // A request gives up after this long; its token, cancelled, stops its database work too.
        builder.Services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = TimeSpan.FromSeconds(Math.Clamp(config.GetValue("Limits:RequestSeconds", 10), 1, 300)),
            WriteTimeoutResponse = ctx => Write(ctx, StatusCodes.Status503ServiceUnavailable, "timeout"),
        });

        var app = builder.Build();
        var db = app.Services.GetRequiredService<Database>();
        Migrations.ApplyAsync(db, CancellationToken.None).GetAwaiter().GetResult();
        RoundSchema.EnsureAsync(db, CancellationToken.None).GetAwaiter().GetResult();
        app.Logger.LogInformation("leaderboard storage: {Kind}, schema version {Version}; at most {Connections} connections, {PerAddress} per address",
            db.Kind, Migrations.Latest, guard.MaxConnections, guard.MaxPerAddress);
        LogVerification(app);

        app.Use(guard.OnRequest);
        app.UseExceptionHandler(e => e.Run(Fail));
        UseTrustedProxies(app, trusted);
        app.Use(RefuseBadInput);
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        Endpoints.Map(app);
        AdminEndpoints.Map(app, config["Admin:Key"]);
        RoundEndpoints.Map(app);
        Web.BoardPages.Map(app);
        app.MapFallback(ctx => Write(ctx, StatusCodes.Status404NotFound, "not_found"));
        return app;
    }

    // The framework logs every request and every refused connection at its default level: a
    // line of hundreds of bytes each, a cost on every request and a flood under attack.
    // "Logging:LogLevel:..." in the configuration still overrides.
    private static void QuietByDefault(WebApplicationBuilder builder)
    {
        var config = builder.Configuration;
        if (config["Logging:LogLevel:Microsoft.AspNetCore"] == null)
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (config["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel"] == null)
            builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Error);
    }

    private static List<IPAddress> TrustedProxies(string trusted) =>
        string.IsNullOrWhiteSpace(trusted) ? new List<IPAddress>()
        : trusted.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(IPAddress.Parse).ToList();

    /// <summary>
    /// Behind a load balancer every request comes from the balancer: when its addresses are given
    /// ("Proxy:Trusted", comma separated), the client's address is taken from the X-Forwarded-For it
    /// adds, so the limits per address apply to players. Nobody else's header is believed.
    /// </summary>
    private static void UseTrustedProxies(WebApplication app, List<IPAddress> trusted)
    {
        if (trusted.Count == 0) return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var address in trusted) options.KnownProxies.Add(address);
        app.UseForwardedHeaders(options);
    }

    private static void AddVerification(IServiceCollection services, IConfiguration config)
    {
        var options = VerifyOptions.From(config);
        services.AddSingleton(options);
        services.AddSingleton(_ => GameBuild.Find(config["Verify:Game"]));
        services.AddSingleton<RoundStore>();
        services.AddSingleton<Verifier>();
        services.AddHostedService(s => s.GetRequiredService<Verifier>());
    }

    private static void LogVerification(WebApplication app)
    {
        var game = app.Services.GetRequiredService<GameBuild>();
        var options = app.Services.GetRequiredService<VerifyOptions>();
        if (!game.Found) app.Logger.LogWarning("verification: no game build found (Verify:Game); rounds cannot be played back");
        else app.Logger.LogInformation("verification: game {Version} at {Path}, {Workers} workers", game.Version, game.Path, options.Workers);
    }

    private static Database OpenDatabase(IConfiguration config)
    {
        string pg = config["Storage:Postgres"];
        if (!string.IsNullOrWhiteSpace(pg)) return Database.Postgres(pg, config.GetValue("Storage:PoolSize", Database.DefaultPoolSize));
        return Database.Sqlite(config["Storage:Sqlite"] ?? "leaderboard.db");
    }

    // Refused input says what was wrong with it, and is no error of the server's.
    private static async Task RefuseBadInput(HttpContext ctx, RequestDelegate next)
    {
        try { await next(ctx); }
        catch (JsonBody.Rejected r) when (!ctx.Response.HasStarted)
        {
            await Write(ctx, r.Status, r.Status switch { 413 => "too_large", 415 => "unsupported_media_type", _ => "bad_request" }, r.Message);
        }
        catch (BadHttpRequestException b) when (!ctx.Response.HasStarted)
        {
            await Write(ctx, b.StatusCode, b.StatusCode == 413 ? "too_large" : "bad_request");
        }
    }

    // Anything else says nothing about the server.
    private static Task Fail(HttpContext ctx) => Write(ctx, StatusCodes.Status500InternalServerError, "internal");

    private static Task Write(HttpContext ctx, int status, string error, string detail = null)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        return ctx.Response.WriteAsJsonAsync(detail == null ? new { error } : (object)new { error, detail });
    }
}
