using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// The display check against real sockets standing in for an X server or a compositor. Its own
/// collection runs alone: one test keeps every thread of the pool busy for a moment.
/// </summary>
[Collection(nameof(DisplayCheckTests))]
public class DisplayCheckTests : IDisposable
{
    /// <summary>
    /// A random name keeps runs apart, and a short one helps keep socket paths under the system's
    /// limit of about 100 bytes.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-display-" + Guid.NewGuid().ToString("N")[..8]);

    public DisplayCheckTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A failed clean-up is ignored so that it does not turn a passing test into a failing one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the socket and must keep it open while it checks. Nobody accepts: a client
    /// would wait in the queue, where it can be noticed. Closing the socket leaves its file behind,
    /// for Dispose to delete.
    /// </summary>
    Socket ListenUnix(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        s.Listen(1);
        return s;
    }

    bool Check(string display, string wayland, out string reason) =>
        DisplayCheck.HasDisplay(display, wayland, dir, dir, 5000, out reason);   // room for a loaded machine; a refused connection answers at once anyway

    [Theory]
    [InlineData(":7")]
    [InlineData(":7.0")]
    [InlineData("unix:7")]
    [InlineData("unix/:7.1")]
    public void ALocalXServerThatAcceptsIsADisplay(string display)
    {
        // The four spellings all mean display 7, whose socket is the file X7; a screen number such
        // as .1 does not change the file.
        using var server = ListenUnix(Path.Combine(dir, "X7"));
        Assert.True(Check(display, null, out string reason), reason);
        Assert.Contains(display, reason);
    }

    [Fact]
    public void ASocketFileWithNoServerListeningIsNoDisplay()
    {
        // Bound but never listening: the file is there and connecting is refused, as after a crashed X server.
        string path = Path.Combine(dir, "X8");
        using var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        dead.Bind(new UnixDomainSocketEndPoint(path));
        // Shows that the file exists, so the refusal below cannot come from a missing file.
        Assert.True(File.Exists(path));
        Assert.False(Check(":8", null, out string reason));
        Assert.Contains("does not answer", reason);
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("garbage", "not of the form")]
    [InlineData(":", "not of the form")]
    [InlineData(":x", "not of the form")]
    [InlineData(":9", "does not answer")]
    public void MissingOrBrokenDisplaysAreExplained(string display, string expected)
    {
        // An empty name is explained like a missing one, while :9 is well formed and fails because
        // no X9 exists in the directory.
        Assert.False(Check(display, null, out string reason));
        Assert.Contains(expected, reason);
    }

    [Fact]
    public void ARemoteXServerIsReachedOverTcp()
    {
        // Display numbers map to ports 6000 + n; take whichever high one is free.
        TcpListener listener = null;
        int n = 0;
        for (n = 150; n < 250 && listener == null; n++)
        {
            // The port is bound by Start, not by the constructor, so a port in use throws there
            // and the next one is tried.
            try { listener = new TcpListener(IPAddress.Loopback, 6000 + n); listener.Start(); }
            catch (SocketException) { listener = null; }
        }
        Assert.NotNull(listener);
        // The loop adds one more after the successful try, before its condition ends it. If port
        // 6150 is free, n is 151 here and goes back to 150.
        n--;
        try
        {
            Assert.True(Check($"127.0.0.1:{n}", null, out string reason), reason);
        }
        finally { listener.Stop(); }
        // With the listener stopped the same name must fail, and the reason names the port, not
        // the display number: 6150 for display 150.
        Assert.False(Check($"127.0.0.1:{n}", null, out string after));
        Assert.Contains($"127.0.0.1:{6000 + n}", after);
    }

    [Fact]
    public void ARemoteXServerIsFoundWhileEveryThreadOfThePoolIsBusy()
    {
        // The game asks at start, while its scene builds on pool threads; a loaded machine is the
        // same. More blocked work items than threads, queued first, so a connect that needs a pool
        // thread to finish waits for the pool to grow, some half a second per thread.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int n = ((IPEndPoint)listener.LocalEndpoint).Port - 6000;
        using var release = new ManualResetEventSlim();
        int blockers = ThreadPool.ThreadCount + 8;
        using var started = new CountdownEvent(blockers);
        try
        {
            for (int i = 0; i < blockers; i++)
                ThreadPool.UnsafeQueueUserWorkItem(_ => { started.Signal(); release.Wait(); }, null);
            Assert.True(DisplayCheck.HasDisplay($"127.0.0.1:{n}", null, dir, dir, 2000, out string reason), reason);
        }
        finally
        {
            release.Set();
            listener.Stop();
            started.Wait(TimeSpan.FromSeconds(30));   // every blocker has run and left before the next test
        }
    }

    [Fact]
    public void AWaylandCompositorIsADisplayEvenWithoutX()
    {
        using var compositor = ListenUnix(Path.Combine(dir, "wayland-3"));
        Assert.True(Check(null, "wayland-3", out string reason), reason);
        // The compositor is still listening on wayland-3, so the check must look for the name it
        // was given and not settle for another socket.
        Assert.False(Check(null, "wayland-4", out string missing));
        Assert.Contains("wayland-4", missing);
    }

    [Fact]
    public void ADeadWaylandSocketFallsBackToX()
    {
        using var server = ListenUnix(Path.Combine(dir, "X5"));
        // No wayland-9 socket exists here, and the check must go on to X instead of stopping
        // there.
        Assert.True(Check(":5", "wayland-9", out string reason), reason);
    }

    [Fact]
    public void ALocalServerIsFoundWithoutConnectingToIt()
    {
        // An X server with no other client resets when a client hangs up, and the game's window
        // then waits for it: the check must leave the server's queue of connections empty.
        using var server = ListenUnix(Path.Combine(dir, "X6"));
        Assert.True(Check(":6", null, out string reason), reason);
        // On a listening socket, Poll reports readable when a connection is waiting to be
        // accepted, so false means nobody connected.
        Assert.False(server.Poll(0, SelectMode.SelectRead), "the check connected to the server");
    }

    /// <summary>
    /// A row holds flags, type, state, inode and path. The path is the rest of the line, spaces
    /// included, and must match whole; an abstract name carries a leading @ and matches only when
    /// asked for.
    /// </summary>
    [Theory]
    [InlineData("00010000 0001 01 1001 /d/X1", "/d/X1", false, true)]    // listening stream socket
    [InlineData("00010000 0001 01 1002 @/d/X1", "/d/X1", true, true)]    // the abstract twin
    [InlineData("00010000 0001 01 1002 @/d/X1", "/d/X1", false, false)]  // abstract is not the path
    [InlineData("00000000 0001 01 1003 /d/X1", "/d/X1", false, false)]   // bound, not listening
    [InlineData("00010000 0002 01 1004 /d/X1", "/d/X1", false, false)]   // datagram
    [InlineData("00010000 0001 01 1005 /e/d/X1", "/d/X1", false, false)] // a longer name ending alike
    [InlineData("00010000 0001 01 1006 /d/with space", "/d/with space", false, true)]
    public void TheKernelsSocketTableIsReadByNameFlagsAndType(string row, string path, bool abstractName, bool listed)
    {
        // The header and an unrelated listening socket come before the row under test, so the
        // parser must pass over both and not accept just any listener.
        string table = Path.Combine(dir, "unix");
        File.WriteAllLines(table, new[]
        {
            "Num       RefCount Protocol Flags    Type St Inode Path",
            "0000000000000000: 00000002 00000000 00010000 0001 01 999 /other/socket",
            "0000000000000001: 00000002 00000000 " + row,
        });
        Assert.Equal(listed, UnixSocketProbe.ListedAsListening(path, abstractName, table));
    }
}

[CollectionDefinition(nameof(DisplayCheckTests), DisableParallelization = true)]
public sealed class DisplayCheckCollection { }
