/*
 * Starts the server in memory at its default log level, sends a few requests and checks which log
 * lines came out. Lines is added as a logging provider, and the loggers it creates write category
 * and message into one shared list, which the test then searches.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>At the default level the server writes its own lines, not one per request of the framework's.</summary>
public sealed class QuietLogTests
{
    private sealed class Lines : ILoggerProvider, ILogger
    {
        public readonly List<string> Seen = new();
        public ILogger CreateLogger(string category) => new Named(this, category);
        public void Dispose() { }
        public IDisposable BeginScope<T>(T state) => null;
        public bool IsEnabled(LogLevel level) => true;
        public void Log<T>(LogLevel level, EventId id, T state, Exception ex, Func<T, Exception, string> format) { }

        /// <summary>
        /// One per category. It accepts all levels, so what reaches the list is decided by the
        /// server's own log filters, which are what the test measures.
        /// </summary>
        private sealed class Named(Lines all, string category) : ILogger
        {
            public IDisposable BeginScope<T>(T state) => null;
            public bool IsEnabled(LogLevel level) => true;
            public void Log<T>(LogLevel level, EventId id, T state, Exception ex, Func<T, Exception, string> format)
            {
                // Requests log from several threads, so writes to the shared list are locked.
                lock (all.Seen) all.Seen.Add(category + ": " + format(state, ex));
            }
        }
    }

    [Fact]
    public async Task Requests_leave_no_framework_line_at_the_default_level()
    {
        string file = Path.Combine(Path.GetTempPath(), "skitter-quiet-" + Guid.NewGuid().ToString("N") + ".db");
        var lines = new Lines();
        // The minimum level is left alone here, because the default is the thing under test.
        var app = ServerApp.Build(new[] { "--Storage:Sqlite=" + file }, b =>
        {
            b.WebHost.UseTestServer();
            b.Logging.AddProvider(lines);
        });
        try
        {
            await app.StartAsync();
            using var http = app.GetTestClient();
            for (int i = 0; i < 3; i++) await http.GetAsync("/v1/health");
            // An unknown path goes through routing without a match, so that case is covered
            // besides the successful one.
            await http.GetAsync("/v1/nowhere");
            lock (lines.Seen)
            {
                // Shows that the provider does receive lines; without this the two checks below
                // would also pass on an empty list.
                Assert.Contains(lines.Seen, l => l.Contains("leaderboard storage", StringComparison.Ordinal));   // its own start-up line is there
                Assert.DoesNotContain(lines.Seen, l => l.StartsWith("Microsoft.AspNetCore.Hosting.Diagnostics", StringComparison.Ordinal));
                Assert.DoesNotContain(lines.Seen, l => l.StartsWith("Microsoft.AspNetCore.Routing", StringComparison.Ordinal));
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Closes pooled connections so that the database file and its two side files can be
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { file, file + "-wal", file + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
        }
    }
}
