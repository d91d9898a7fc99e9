using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Skitter.Server.Net;

namespace Skitter.Server.Tests;

/// <summary>The real server on a loopback port with its real network stack, for what the in-process host cannot show: connections, chunked bodies.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string file;

    public Uri Address { get; }
    public ConnectionGuard Guard => app.Services.GetRequiredService<ConnectionGuard>();

    private LiveServer(WebApplication app, string file)
    {
        this.app = app;
        this.file = file;
        Address = new Uri(app.Urls.First());
    }

    public static async Task<LiveServer> StartAsync(Dictionary<string, string> settings = null)
    {
        string file = Path.Combine(Path.GetTempPath(), "skitter-live-" + Guid.NewGuid().ToString("N") + ".db");
        var args = new List<string> { "--Urls=http://127.0.0.1:0", "--Storage:Sqlite=" + file };
        foreach (var kv in settings ?? new()) args.Add($"--{kv.Key}={kv.Value}");
        var app = ServerApp.Build(args.ToArray(), b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        return new LiveServer(app, file);
    }

    /// <summary>An open TCP connection to the server from <paramref name="from"/> (a loopback address).</summary>
    public Socket Connect(string from = "127.0.0.1")
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        s.Connect(new IPEndPoint(IPAddress.Loopback, Address.Port));
        return s;
    }

    /// <summary>
    /// Sends raw bytes on a new connection and reads the whole answer (the server closes after it).
    /// A connection the server closes before it has read anything gives an empty answer, whether the
    /// close comes before the request is sent (a reset) or after.
    /// </summary>
    public async Task<string> RawAsync(string request, string from = "127.0.0.1")
    {
        using var s = Connect(from);
        try { await s.SendAsync(Encoding.ASCII.GetBytes(request)); }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.Shutdown or SocketError.ConnectionAborted) { return ""; }
        var buffer = new byte[16384];
        var text = new StringBuilder();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            int n;
            try { n = await s.ReceiveAsync(buffer, SocketFlags.None, cts.Token); }
            catch (SocketException) { break; }
            if (n == 0) break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            if (text.ToString().Contains("\r\n\r\n") && Complete(text.ToString())) break;
        }
        return text.ToString();
    }

    // An answer with a Content-Length is complete when that much body has come.
    private static bool Complete(string answer)
    {
        int end = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var m = System.Text.RegularExpressions.Regex.Match(answer[..end], @"(?im)^content-length:\s*(\d+)");
        return !m.Success || answer.Length - end - 4 >= int.Parse(m.Groups[1].Value);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { file, file + "-wal", file + "-shm" })
            try { File.Delete(f); } catch (IOException) { }
    }
}
