using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Skitter.Server.Net;

/// <summary>
/// Keeps the number of open connections within what the process can hold, overall and per address
/// (IPv6 per /64, which one host or one customer usually has whole), so idle or half-sent
/// connections cannot use up the open files and starve everyone. A connection beyond a cap closes
/// the oldest connection of that address (or of all) that has no request in progress, so a new
/// player still gets in however many idle connections an attacker holds; when every one is busy,
/// the new connection is closed at once. Addresses of trusted balancers have no cap of their own.
/// </summary>
public sealed class ConnectionGuard
{
    private const string ItemKey = "skitter.guard";

    private sealed class Tracked
    {
        public ConnectionContext Connection;
        public string Address;
        public int Busy;
        public LinkedListNode<Tracked> InAll, InAddress;
    }

    private readonly object gate = new();
    private readonly LinkedList<Tracked> all = new();
    private readonly Dictionary<string, LinkedList<Tracked>> byAddress = new();
    private readonly HashSet<IPAddress> exempt;
    private long refused, evicted;

    /// <summary>Connections kept overall; Kestrel's own limit sits a little above it.</summary>
    public int MaxConnections { get; }
    public int MaxPerAddress { get; }
    public int Open { get { lock (gate) return all.Count; } }
    public long Refused => Interlocked.Read(ref refused);
    public long Evicted => Interlocked.Read(ref evicted);

    public ConnectionGuard(int maxConnections, int maxPerAddress, IEnumerable<IPAddress> exempt)
    {
        MaxConnections = Math.Max(1, maxConnections);
        MaxPerAddress = Math.Max(1, maxPerAddress);
        this.exempt = new HashSet<IPAddress>(exempt ?? Array.Empty<IPAddress>());
    }

    /// <summary>Defaults: three quarters of the open files this process may have (less a reserve for the database and logs), at most 50,000; 64 per address.</summary>
    public static int DefaultMaxConnections(long openFileLimit) => (int)Math.Clamp((openFileLimit - 1024) * 3 / 4, 64, 50_000);

    public const int DefaultMaxPerAddress = 64;

    /// <summary>The soft limit of open files of this process, when the system says (Linux); otherwise null.</summary>
    public static long? OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var parts = line[14..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length > 0 && long.TryParse(parts[0], out long n)) return n;
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The key connections are counted under: the IPv4 address, or the /64 of an IPv6 one.</summary>
    public static string AddressKey(IPAddress address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>The connection middleware: counts the connection in, makes room or refuses, and counts it out when it closes.</summary>
    public async Task OnConnection(ConnectionContext connection, Func<Task> next)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        var me = new Tracked { Connection = connection, Address = AddressKey(remote) };
        bool capped = remote == null || !exempt.Contains(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote);
        Tracked victim = null;
        lock (gate)
        {
            byAddress.TryGetValue(me.Address, out var mine);
            bool full = false;
            if (capped && mine != null && mine.Count >= MaxPerAddress) { victim = OldestIdle(mine); full = true; }
            else if (all.Count >= MaxConnections) { victim = OldestIdle(all); full = true; }
            if (full && victim == null)
            {
                refused++;
                me = null;
            }
            else
            {
                if (victim != null) { Drop(victim); evicted++; }
                mine ??= byAddress[me.Address] = new LinkedList<Tracked>();
                me.InAll = all.AddLast(me);
                me.InAddress = mine.AddLast(me);
            }
        }
        if (me == null) { connection.Abort(new ConnectionAbortedException("too many connections")); return; }
        victim?.Connection.Abort(new ConnectionAbortedException("closed to make room"));
        connection.Items[ItemKey] = me;
        try { await next(); }
        finally { lock (gate) Drop(me); }
    }

    /// <summary>The request middleware: a connection with a request in progress is never closed to make room.</summary>
    public async Task OnRequest(HttpContext ctx, RequestDelegate next)
    {
        var items = ctx.Features.Get<IConnectionItemsFeature>()?.Items;
        var me = items != null && items.TryGetValue(ItemKey, out var o) ? o as Tracked : null;
        if (me != null) Interlocked.Increment(ref me.Busy);
        try { await next(ctx); }
        finally { if (me != null) Interlocked.Decrement(ref me.Busy); }
    }

    // Lists are in the order the connections came.
    private static Tracked OldestIdle(LinkedList<Tracked> list)
    {
        for (var n = list.First; n != null; n = n.Next)
            if (Volatile.Read(ref n.Value.Busy) == 0) return n.Value;
        return null;
    }

    private void Drop(Tracked t)
    {
        if (t.InAll == null) return;
        all.Remove(t.InAll);
        t.InAll = null;
        if (byAddress.TryGetValue(t.Address, out var list))
        {
            list.Remove(t.InAddress);
            if (list.Count == 0) byAddress.Remove(t.Address);
        }
        t.InAddress = null;
    }
}
