using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>The server on its real network stack: held connections, refused ones, chunked bodies.</summary>
public sealed class ConnectionTests
{
    private static async Task<HttpStatusCode> Health(LiveServer s, string from = "127.0.0.1")
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (ctx, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
                await socket.ConnectAsync(ctx.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = s.Address, Timeout = TimeSpan.FromSeconds(10) };
        return (await http.GetAsync("/v1/health")).StatusCode;
    }

    [Fact]
    public async Task Thousands_of_idle_connections_leave_room_for_a_player_from_the_same_address_and_from_another()
    {
        await using var s = await LiveServer.StartAsync(new() { ["Limits:MaxConnections"] = "500", ["Limits:MaxConnectionsPerAddress"] = "64" });
        var idle = new List<Socket>();
        try
        {
            // From one address and from many: beyond each cap the oldest idle ones are closed.
            for (int i = 0; i < 2000; i++) idle.Add(s.Connect(i % 2 == 0 ? "127.0.0.1" : $"127.0.{1 + i / 250 % 200}.{2 + i % 250}"));
            // A loaded machine takes its time to accept them all: wait until more than the cap's worth
            // has made room and the counts stand still (a server held up for half a second looked
            // still before it was done).
            long seen = -1;
            for (var until = DateTime.UtcNow.AddSeconds(60); DateTime.UtcNow < until;)
            {
                await Task.Delay(500);
                long now = s.Guard.Open + s.Guard.Evicted + s.Guard.Refused;
                if (now == seen && s.Guard.Evicted >= 500) break;
                seen = now;
            }
            Assert.Equal(0, s.Guard.Refused);   // idle ones make room: nobody new is turned away
            Assert.InRange(s.Guard.Open, 1, 500);
            Assert.True(s.Guard.Evicted >= 500, $"{s.Guard.Evicted} closed to make room");   // more than the cap's worth made room
            Assert.Equal(HttpStatusCode.OK, await Health(s));
            Assert.Equal(HttpStatusCode.OK, await Health(s, "127.0.0.9"));
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
    }

    [Fact]
    public async Task When_every_connection_of_an_address_is_busy_the_next_is_closed_at_once()
    {
        await using var s = await LiveServer.StartAsync(new() { ["Limits:MaxConnectionsPerAddress"] = "2" });
        // Two requests whose bodies never finish keep their connections busy.
        var busy = new[] { s.Connect(), s.Connect() };
        try
        {
            foreach (var b in busy) await StartRequestThatNeverEnds(b);
            var started = DateTime.UtcNow;
            string answer = await s.RawAsync("GET /v1/health HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.Equal("", answer);   // closed without a word
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2));
            Assert.Equal(1, s.Guard.Refused);
            // Another address is not held up.
            Assert.Equal(HttpStatusCode.OK, await Health(s, "127.0.0.7"));
        }
        finally
        {
            foreach (var b in busy) b.Dispose();
        }
    }

    // The server asks for the body ("100 Continue") only once the request is under way in the
    // application, so from then on the connection is busy; the body then stops after its first byte.
    private static async Task StartRequestThatNeverEnds(Socket connection)
    {
        await connection.SendAsync(Encoding.ASCII.GetBytes(
            "POST /v1/players HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 100\r\nExpect: 100-continue\r\n\r\n"));
        var buffer = new byte[256];
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        int n = await connection.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
        Assert.StartsWith("HTTP/1.1 100", Encoding.ASCII.GetString(buffer, 0, n));
        await connection.SendAsync(Encoding.ASCII.GetBytes("{"));
    }

    private static string Chunked(int bodyBytes, string chunkSize = null)
    {
        string body = "{\"name\":\"" + new string('a', bodyBytes - 11) + "\"}";
        return "POST /v1/players HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"
            + (chunkSize ?? body.Length.ToString("x")) + "\r\n" + body + "\r\n0\r\n\r\n";
    }

    [Theory]
    [InlineData(4095, "400")]   // the body is read whole; the name is too long, so 400, not 413
    [InlineData(4096, "400")]
    [InlineData(4097, "413")]
    public async Task A_chunked_body_is_capped_at_exactly_the_limit(int bytes, string status)
    {
        await using var s = await LiveServer.StartAsync();
        Assert.StartsWith("HTTP/1.1 " + status, await s.RawAsync(Chunked(bytes)));
    }

    [Theory]
    [InlineData("ffffffffffffffffffff")]
    [InlineData("zz")]
    public async Task A_broken_chunk_size_is_the_clients_fault_answered_in_one_line(string size)
    {
        await using var s = await LiveServer.StartAsync();
        string answer = await s.RawAsync(Chunked(40, size));
        Assert.StartsWith("HTTP/1.1 400", answer);
        Assert.DoesNotContain("Exception", answer);
        Assert.DoesNotContain("   at ", answer);
    }
}
