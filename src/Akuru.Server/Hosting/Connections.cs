using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>
/// How many connections may be open: in all, and from one client (an IPv4 address or an IPv6 /64). Every open
/// connection holds a file descriptor, and a .NET process that runs out of them cannot even start a thread, so
/// the total stays below the process's descriptor limit with room for the runtime's own files and the database.
/// Proxies named in Server:KnownProxies carry many players, so they count only towards the total.
/// </summary>
public sealed class ConnectionLimits
{
    private readonly ConcurrentDictionary<string, int> open = new();
    private readonly IReadOnlyList<System.Net.IPNetwork> proxies;
    private int total;

    public ConnectionLimits(ServerSettings settings)
    {
        proxies = settings.KnownProxies;
        PerClient = settings.MostConnectionsPerClient;
        DescriptorLimit = Descriptors.Limit();
        var pool = settings.PostgresConnection is { } pg ? new Npgsql.NpgsqlConnectionStringBuilder(pg).MaxPoolSize : 0;
        // What the runtime holds open already (about 170 when this runs, mostly its own assemblies; some 245 once it
        // serves pages under load), the database's pool, and room for the rest: the reserve of spares, assemblies
        // loaded later, and the two a new thread opens for a moment.
        var reserve = Descriptors.Open() + 256 + pool;
        Fits = Math.Max(32, (int)Math.Min(100_000, DescriptorLimit - reserve));
        Asked = settings.MostConnections;
        // A total past what fits would only move the failure from a refused connection to the runtime aborting.
        Configured = Math.Min(Asked ?? Fits, Fits);
        allowed = Configured;
    }

    /// <summary>The total Limits:MostConnections names, if it names one.</summary>
    public int? Asked { get; }

    /// <summary>The most connections the descriptor limit leaves room for.</summary>
    public int Fits { get; }

    /// <summary>Whether the total asked for was more than fits, and was lowered to it.</summary>
    public bool Lowered => Asked > Fits;

    private int allowed;

    /// <summary>The total as set, but never more than the descriptor limit allows.</summary>
    public int Configured { get; }

    /// <summary>Lets the configured total through again, after a quiet spell.</summary>
    public void Restore() => Volatile.Write(ref allowed, Configured);

    /// <summary>Descriptors ran out with this many open: for a while, allow a few fewer than that.</summary>
    public int Lower()
    {
        var lower = Math.Max(16, Open - 16);
        int was;
        do was = Volatile.Read(ref allowed);
        while (lower < was && Interlocked.CompareExchange(ref allowed, lower, was) != was);
        return Total;
    }

    /// <summary>The total allowed now; lowered for a while when descriptors ran out below it.</summary>
    public int Total => Volatile.Read(ref allowed);
    public int PerClient { get; }
    public long DescriptorLimit { get; }
    public int Open => Volatile.Read(ref total);

    /// <summary>Takes a place for a new connection from this address, or a refusal when its client or the server is full.</summary>
    public Admission Admit(IPAddress? address)
    {
        var proxy = address != null && proxies.Any(p => p.Contains(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address));
        var client = ClientAddress.Key(address);
        if (Interlocked.Increment(ref total) > Total)
        {
            Interlocked.Decrement(ref total);
            return new Admission(this, client, null, refused: true);
        }
        if (proxy) return new Admission(this, client, null, refused: false);
        var mine = open.AddOrUpdate(client, 1, (_, n) => n + 1);
        if (mine > PerClient)
        {
            Leave(client);
            Interlocked.Decrement(ref total);
            return new Admission(this, client, null, refused: true);
        }
        return new Admission(this, client, client, refused: false);
    }

    private void Leave(string client)
    {
        // Keys go when their last connection does, so the table is never larger than the connections open.
        while (open.TryGetValue(client, out var n))
        {
            if (n <= 1 ? open.TryRemove(new KeyValuePair<string, int>(client, n)) : open.TryUpdate(client, n - 1, n)) return;
        }
    }

    /// <summary>One connection's place; given back once, however often it is asked to.</summary>
    public sealed class Admission(ConnectionLimits limits, string client, string? counted, bool refused)
    {
        private int released;
        public string Client { get; } = client;
        public bool Refused { get; } = refused;

        public void Release()
        {
            if (Refused || Interlocked.Exchange(ref released, 1) == 1) return;
            if (counted != null) limits.Leave(counted);
            Interlocked.Decrement(ref limits.total);
        }
    }
}

/// <summary>The process's file descriptors, from /proc: no native call, so it works wherever the server is published.</summary>
internal static class Descriptors
{
    public const long Unknown = 1024;

    /// <summary>The soft limit on open files ("Max open files" in /proc/self/limits).</summary>
    public static long Limit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], out var soft) ? soft : Unknown;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Unknown;
    }

    /// <summary>Descriptors held open on /dev/null, to be handed back when the process runs out.</summary>
    public sealed class Spares(int count)
    {
        private readonly Lock gate = new();
        private List<Microsoft.Win32.SafeHandles.SafeFileHandle>? held;

        public bool Held { get { lock (gate) return held != null; } }

        public void Hold()
        {
            lock (gate)
            {
                if (held != null || !File.Exists("/dev/null")) return;
                var taken = new List<Microsoft.Win32.SafeHandles.SafeFileHandle>(count);
                try
                {
                    for (var i = 0; i < count; i++) taken.Add(File.OpenHandle("/dev/null"));
                    held = taken;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    foreach (var handle in taken) handle.Dispose();
                }
            }
        }

        public void Release()
        {
            lock (gate)
            {
                foreach (var handle in held ?? []) handle.Dispose();
                held = null;
            }
        }
    }

    public static int Open()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}

/// <summary>
/// Kestrel's socket transport with two guards in its accept loop: a connection past the limits is closed at once
/// (and counted, not logged one by one), and running out of file descriptors is not a busy loop that ends the
/// process but a pause: one line in the log, then accepting again as soon as descriptors come back.
/// </summary>
public sealed class GuardedSocketTransport(ConnectionLimits limits, RefusalLog refusals, ILoggerFactory logs) : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly ILogger log = logs.CreateLogger("Akuru.Server.Connections");
    private ConnectionLimits Limits { get; } = limits;
    private RefusalLog Refusals { get; } = refusals;
    private long lastOutOfDescriptors, lastLogged;
    private int told;
    private readonly Descriptors.Spares spares = new(32);

    public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        Socket socket;
        try
        {
            socket = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            throw new AddressInUseException(e.Message, e);
        }
        socket.Listen(512);
        spares.Hold();
        if (Interlocked.Exchange(ref told, 1) == 0)
        {
            if (Limits.Lowered)
                log.LogWarning("Limits:MostConnections is {Asked}, more than the file descriptor limit {Limit} leaves room for: at most {Total} connections are kept open",
                    Limits.Asked, Limits.DescriptorLimit, Limits.Configured);
            log.LogInformation("At most {Total} connections open, {PerClient} from one client (file descriptor limit {Limit})", Limits.Configured, Limits.PerClient, Limits.DescriptorLimit);
        }
        var factory = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logs.CreateLogger("Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets"));
        return ValueTask.FromResult<IConnectionListener>(new Listener(this, socket, factory));
    }

    /// <summary>
    /// The runtime itself needs descriptors (a new thread reads /proc, and without one the process ends), so a few are
    /// held in reserve and handed back the moment accepting fails for want of them; the connections allowed are
    /// lowered below where it happened. One line a minute at most: a flood must not also fill the log.
    /// </summary>
    private void OutOfDescriptors()
    {
        spares.Release();
        var open = Limits.Open;
        var allowed = Limits.Lower();
        var now = Environment.TickCount64;
        Interlocked.Exchange(ref lastOutOfDescriptors, now);
        var last = Interlocked.Read(ref lastLogged);
        if ((last != 0 && now - last < 60_000) || Interlocked.CompareExchange(ref lastLogged, now, last) != last) return;
        log.LogError("Out of file descriptors with {Open} connections open (limit {Limit}): new connections wait until some close, and at most {Allowed} are allowed for the next five minutes",
            open, Limits.DescriptorLimit, allowed);
    }

    /// <summary>Takes the reserve back once connections have fallen well below what is allowed, and the total after five quiet minutes.</summary>
    private void Recovered()
    {
        if (!spares.Held && Limits.Open < Limits.Total - 64) spares.Hold();
        var last = Interlocked.Read(ref lastOutOfDescriptors);
        if (Limits.Total < Limits.Configured && last != 0 && Environment.TickCount64 - last > 5 * 60_000) Limits.Restore();
    }

    private sealed class Listener(GuardedSocketTransport transport, Socket socket, SocketConnectionContextFactory factory) : IConnectionListener
    {
        public EndPoint EndPoint { get; } = socket.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                Socket accepted;
                try
                {
                    accepted = await socket.AcceptAsync(cancellationToken);
                }
                catch (ObjectDisposedException)
                {
                    return null; // unbound
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted)
                {
                    return null;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable)
                {
                    transport.OutOfDescriptors();
                    // Waiting, not retrying at once: a spinning accept loop makes the runtime start threads, which
                    // need descriptors too.
                    try { await Task.Delay(100, cancellationToken); }
                    catch (OperationCanceledException) { return null; }
                    continue;
                }
                catch (SocketException)
                {
                    continue; // reset while it waited in the queue
                }

                transport.Recovered();
                var admission = transport.Limits.Admit((accepted.RemoteEndPoint as IPEndPoint)?.Address);
                if (admission.Refused)
                {
                    transport.Refusals.ConnectionRefused(admission.Client);
                    accepted.Dispose();
                    continue;
                }
                try
                {
                    accepted.NoDelay = true;
                    return new CountedConnection(factory.Create(accepted), admission);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    admission.Release();
                    accepted.Dispose();
                }
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            socket.Dispose();
            return default;
        }

        public ValueTask DisposeAsync()
        {
            socket.Dispose();
            factory.Dispose();
            return default;
        }
    }

    /// <summary>A connection that gives its place back when Kestrel is done with it.</summary>
    private sealed class CountedConnection(ConnectionContext inner, ConnectionLimits.Admission admission) : ConnectionContext
    {
        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }
        public override void Abort() => inner.Abort();
        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync();
            }
            finally
            {
                admission.Release();
            }
        }
    }
}
