/*
 * Passes a network monitor's status on to the game: it subscribes and starts the monitor in Start,
 * logs each change, and unsubscribes and disposes it on destruction.
 */
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>The network status the reward dialogs consult before asking for a video; offline (0) means no network.</summary>
public sealed class ReachabilityManager : ManagerSingleton<ReachabilityManager>
{
    private ReachabilityMonitor? _monitor;

    public ReachabilityMonitor? Monitor
    {
        get => _monitor;
        set => _monitor = value;
    }

    /// <summary>
    /// With no monitor set this reads as pending, so IsOffline stays false.
    /// </summary>
    public NetStatus CurrentNetStatus => _monitor?.Status ?? NetStatus.PendingVerification;

    public bool IsOffline => CurrentNetStatus == NetStatus.Offline;

    protected override void Start()
    {
        // Subscribing happens only here, so the monitor has to be assigned before Start runs.
        if (_monitor == null)
        {
            return;
        }
        _monitor.StatusChanged += NetStatusChanged;
        _monitor.Start();
    }

    protected override void OnDestroy()
    {
        if (_monitor != null)
        {
            // A change already queued looks up the event's handlers when it runs, so none reaches
            // this manager afterwards.
            _monitor.StatusChanged -= NetStatusChanged;
            _monitor.Dispose();
        }
    }

    private void NetStatusChanged(NetStatus status)
    {
        Log.Info("netStatusChanged() / status = " + status);
        if (status == NetStatus.Error)
        {
            Log.Info("netStatusChanged() / error  = " + _monitor?.LastError);
        }
    }
}
