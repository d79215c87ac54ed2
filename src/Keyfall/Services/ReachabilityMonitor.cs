using System.Net.NetworkInformation;
using System.Net.Sockets;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// Watches the machine's network state: an interface that is up, is not loopback and has a routable
/// address with a gateway counts as verified; an interface without a gateway (a local network only)
/// as a mismatch; none as offline. It re-checks when the system reports a change and every few
/// seconds on a timer thread, and hands each change to the main thread.
/// </summary>
public sealed class ReachabilityMonitor : IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly Func<NetStatus> _probe;
    private readonly object _gate = new();
    private Timer? _timer;
    private bool _watching;
    private bool _disposed;
    private volatile NetStatus _status = NetStatus.PendingVerification;
    private volatile bool _forcedOffline;

    public ReachabilityMonitor(MainThreadQueue mainThread, Func<NetStatus>? probe = null)
    {
        _mainThread = mainThread;
        _probe = probe ?? ProbeInterfaces;
    }

    public TimeSpan Interval { get; set; } = TimeSpan.FromSeconds(5);

    public NetStatus Status => _forcedOffline ? NetStatus.Offline : _status;

    public string LastError { get; private set; } = "";

    /// <summary>Raised on the main thread with the new status.</summary>
    public event Action<NetStatus>? StatusChanged;

    /// <summary>Testers' switch: report offline whatever the network says.</summary>
    public bool ForcedOffline
    {
        get => _forcedOffline;
        set
        {
            if (_forcedOffline == value)
            {
                return;
            }
            _forcedOffline = value;
            var status = Status;
            _mainThread.Post(() => StatusChanged?.Invoke(status));
        }
    }

    /// <summary>
    /// Starts watching. The first look and the system's change events are set up on a pool thread: reading
    /// the interfaces and opening the change socket take tens of milliseconds, too long for a frame.
    /// </summary>
    public void Start()
    {
        lock (_gate)
        {
            _timer = new Timer(_ => Check(), null, Interval, Interval);
        }
        Task.Run(() =>
        {
            Check();
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }
                NetworkChange.NetworkAvailabilityChanged += OnSystemChange;
                NetworkChange.NetworkAddressChanged += OnSystemAddressChange;
                _watching = true;
            }
        });
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            if (_watching)
            {
                NetworkChange.NetworkAvailabilityChanged -= OnSystemChange;
                NetworkChange.NetworkAddressChanged -= OnSystemAddressChange;
                _watching = false;
            }
            _timer?.Dispose();
            _timer = null;
        }
    }

    /// <summary>Looks at the network now (on the calling thread) and reports a change.</summary>
    public void Check()
    {
        NetStatus next;
        try
        {
            next = _probe();
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            LastError = ex.Message;
            next = NetStatus.Error;
        }
        if (next == _status)
        {
            return;
        }
        _status = next;
        if (!_forcedOffline)
        {
            _mainThread.Post(() => StatusChanged?.Invoke(next));
        }
    }

    private void OnSystemChange(object? sender, NetworkAvailabilityEventArgs e) => Check();

    private void OnSystemAddressChange(object? sender, EventArgs e) => Check();

    public static NetStatus ProbeInterfaces()
    {
        if (!NetworkInterface.GetIsNetworkAvailable())
        {
            return NetStatus.Offline;
        }
        var localOnly = false;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
            {
                continue;
            }
            var properties = nic.GetIPProperties();
            var routable = false;
            foreach (var address in properties.UnicastAddresses)
            {
                var ip = address.Address;
                if ((ip.AddressFamily == AddressFamily.InterNetwork || (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal)) && !System.Net.IPAddress.IsLoopback(ip))
                {
                    routable = true;
                }
            }
            if (!routable)
            {
                continue;
            }
            if (properties.GatewayAddresses.Count > 0)
            {
                return NetStatus.Verified;
            }
            localOnly = true;
        }
        return localOnly ? NetStatus.Mismatch : NetStatus.Offline;
    }
}
