using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Skitter.Server.Api;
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
        if (string.IsNullOrEmpty(builder.Configuration["Urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4096;
        });
        configure?.Invoke(builder);

        var config = builder.Configuration;
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => OpenDatabase(config));
        builder.Services.AddSingleton<LeaderboardStore>();
        AddVerification(builder.Services, config);
        RateLimits.Add(builder.Services, config);

        var app = builder.Build();
        var db = app.Services.GetRequiredService<Database>();
        Migrations.ApplyAsync(db, CancellationToken.None).GetAwaiter().GetResult();
        RoundSchema.EnsureAsync(db, CancellationToken.None).GetAwaiter().GetResult();
        app.Logger.LogInformation("leaderboard storage: {Kind}, schema version {Version}", db.Kind, Migrations.Latest);
        LogVerification(app);

        app.UseExceptionHandler(e => e.Run(Fail));
        UseTrustedProxies(app, config["Proxy:Trusted"]);
        app.Use(RefuseBadInput);
        app.UseRateLimiter();
        Endpoints.Map(app);
        RoundEndpoints.Map(app);
        Web.BoardPages.Map(app);
        app.MapFallback(ctx => Write(ctx, StatusCodes.Status404NotFound, "not_found"));
        return app;
    }

    /// <summary>
    /// Behind a load balancer every request comes from the balancer: when its addresses are given
    /// ("Proxy:Trusted", comma separated), the client's address is taken from the X-Forwarded-For it
    /// adds, so the limits per address apply to players. Nobody else's header is believed.
    /// </summary>
    private static void UseTrustedProxies(WebApplication app, string trusted)
    {
        if (string.IsNullOrWhiteSpace(trusted)) return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var part in trusted.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            options.KnownProxies.Add(System.Net.IPAddress.Parse(part));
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
        if (!string.IsNullOrWhiteSpace(pg)) return Database.Postgres(pg);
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
