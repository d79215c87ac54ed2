using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>
/// Starts the analytics service and reports the application's activation: at start-up, and again on
/// every return from the background (retrying the start if it had failed).
/// </summary>
public sealed class AnalyticsServiceManager : ManagerSingleton<AnalyticsServiceManager>
{

    /// <summary>Hands the game its analytics service and starts it; the first funnel step follows once it is up.</summary>
    public void Attach(IAnalyticsService service)
    {
        AppEventManager.Inst.Service = service;
        if (service.IsInitialized)
        {
            service.ReportActivated();
            return;
        }
        service.Initialize(() =>
        {
            service.ReportActivated();
            if (service.IsInitialized)
            {
                AppEventManager.Inst.SendAppEventInitialLaunchFunnel((int)AppEventManager.InitialLaunchFunnelSteps._01AppLaunched, -1, AppEventManager.NA, -1);
            }
            else
            {
                Log.Warn("analytics service failed to initialise");
            }
        });
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var service = AppEventManager.Inst.Service;
        if (!hasFocus || service == null)
        {
            return;
        }
        if (service.IsInitialized)
        {
            service.ReportActivated();
        }
        else
        {
            service.Initialize(service.ReportActivated);
        }
    }
}
