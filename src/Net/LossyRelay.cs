using System.Net;
using System.Net.Sockets;

namespace Prattfeld.Net;

/// <summary>How a relay mistreats datagrams (each direction alike), on a seed.</summary>
public sealed record RelayFaults(double Drop = 0, int DelayMs = 0, int JitterMs = 0, double Duplicate = 0, double Reorder = 0, int Seed = 1, double Corrupt = 0);

/// <summary>
/// A UDP relay on loopback for tests: a guest talks to it as if it were the host, and it
/// passes datagrams on, dropping, delaying, reordering and duplicating them on a seed (the
/// kernel's delay emulation is not available here). It binds 127.0.0.1 and forwards only to a
/// loopback address. One guest per relay.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private const int MaxQueued = 20_000;
    private readonly Socket outer, inner;
    private readonly IPEndPoint target;
    private readonly Random random;
    private readonly object gate = new();
    private readonly PriorityQueue<(byte[] Data, bool ToHost), long> queue = new();
    private readonly Thread pump, fromGuest, fromHost;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private volatile bool running = true;
    private volatile bool cut;
    private long blackoutUntil;
    private IPEndPoint? guest;
    private RelayFaults faults;

    public LossyRelay(IPEndPoint host, RelayFaults faults)
    {
        if (!IPAddress.IsLoopback(host.Address)) throw new ArgumentException("The test relay forwards to loopback addresses only.", nameof(host));
        target = host;
        this.faults = faults;
        random = new Random(faults.Seed);
        var family = host.AddressFamily;
        var loop = family == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback;
        outer = new Socket(family, SocketType.Dgram, ProtocolType.Udp);
        outer.Bind(new IPEndPoint(loop, 0));
        inner = new Socket(family, SocketType.Dgram, ProtocolType.Udp);
        inner.Bind(new IPEndPoint(loop, 0));
        outer.ReceiveTimeout = inner.ReceiveTimeout = 200;
        fromGuest = new Thread(() => Receive(outer, toHost: true)) { IsBackground = true, Name = "relay guest" };
        fromHost = new Thread(() => Receive(inner, toHost: false)) { IsBackground = true, Name = "relay host" };
        pump = new Thread(Pump) { IsBackground = true, Name = "relay pump" };
        fromGuest.Start(); fromHost.Start(); pump.Start();
    }

    /// <summary>Where the guest should knock.</summary>
    public IPEndPoint EndPoint => (IPEndPoint)outer.LocalEndPoint!;

    public long Forwarded, Dropped, Duplicated, Corrupted;

    public void SetFaults(RelayFaults f) { lock (gate) faults = f; }

    /// <summary>Drops everything for a while (a loss burst).</summary>
    public void Blackout(int ms) { lock (gate) blackoutUntil = clock.ElapsedMilliseconds + ms; }

    /// <summary>Stops passing anything on, for good (a pulled cable).</summary>
    public void Cut() => cut = true;

    private void Receive(Socket s, bool toHost)
    {
        var buf = new byte[2048];
        EndPoint from = new IPEndPoint(s.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        while (running)
        {
            int n;
            try { n = s.ReceiveFrom(buf, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            if (toHost) guest = (IPEndPoint)from;
            if (cut) continue;
            var data = buf.AsSpan(0, n).ToArray();
            lock (gate)
            {
                // A flipped bit in the last quarter of a datagram: in our bytes, not the transport's
                // header (damage a checksum would have missed; the transport's own state is not ours to test).
                if (faults.Corrupt > 0 && n > 40 && random.NextDouble() < faults.Corrupt)
                {
                    data[n - 1 - random.Next(n / 4)] ^= (byte)(1 << random.Next(8));
                    Corrupted++;
                }
                long now = clock.ElapsedMilliseconds;
                if (now < blackoutUntil || random.NextDouble() < faults.Drop || queue.Count >= MaxQueued) { Dropped++; continue; }
                int copies = random.NextDouble() < faults.Duplicate ? 2 : 1;
                if (copies == 2) Duplicated++;
                for (int c = 0; c < copies; c++)
                {
                    long delay = faults.DelayMs + (faults.JitterMs > 0 ? random.Next(-faults.JitterMs, faults.JitterMs + 1) : 0);
                    // A reordered datagram is held back behind the next few.
                    if (random.NextDouble() < faults.Reorder) delay += 5 + random.Next(30);
                    queue.Enqueue((data, toHost), now + Math.Max(0, delay));
                }
                Monitor.Pulse(gate);
            }
        }
    }

    private void Pump()
    {
        while (running)
        {
            (byte[] Data, bool ToHost) item;
            lock (gate)
            {
                while (running && (queue.Count == 0 || !queue.TryPeek(out _, out long due) || due > clock.ElapsedMilliseconds))
                {
                    int wait = queue.TryPeek(out _, out long next) ? (int)Math.Clamp(next - clock.ElapsedMilliseconds, 1, 50) : 50;
                    Monitor.Wait(gate, wait);
                }
                if (!running) return;
                item = queue.Dequeue();
            }
            try
            {
                if (item.ToHost) inner.SendTo(item.Data, target);
                else if (guest != null) outer.SendTo(item.Data, guest);
                Interlocked.Increment(ref Forwarded);
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        running = false;
        lock (gate) Monitor.PulseAll(gate);
        outer.Dispose();
        inner.Dispose();
        pump.Join(1000);
    }
}
