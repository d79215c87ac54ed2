/*
 * Both entry methods build a configuration that differs only in environment and log level, then
 * share Start, which completes it and hands it to the recorder held by GameServerLogManager. That
 * recorder must be attached before either method is called.
 */
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>Starts the install-attribution service with the application's token and secret.</summary>
public static class AttributionManager
{
    /// <summary>Starts the service in its production environment.</summary>
    public static void InitAttribution_Release(string appToken, long secretID, long info1, long info2, long info3, long info4) =>
        Start(new AttributionConfig(appToken, AttributionEnvironment.Production) { LogLevel = AttributionLogLevel.Info }, secretID, info1, info2, info3, info4);

    /// <summary>Starts the service in its test environment, logging everything.</summary>
    public static void InitAttribution_Dev(string appToken, long secretID, long info1, long info2, long info3, long info4) =>
        Start(new AttributionConfig(appToken, AttributionEnvironment.Sandbox) { LogLevel = AttributionLogLevel.Verbose }, secretID, info1, info2, info3, info4);

    private static void Start(AttributionConfig config, long secretID, long info1, long info2, long info3, long info4)
    {
        // Set here rather than by the entry methods, so both environments behave alike in these
        // three respects.
        config.LaunchDeferredDeeplink = true;
        config.EventBufferingEnabled = false;
        config.SendInBackground = false;
        config.SetAppSecret(secretID, info1, info2, info3, info4);
        var world = World.Current;
        config.AddSessionParameter("user_id", world.Device.UniqueIdentifier);
        var service = GameServerLogManager.Inst.Attribution;
        // A run without a recorder is allowed: the configuration is discarded, and nothing here
        // tries again later.
        if (service == null)
        {
            Log.Info("attribution not started : no attribution service in this run");
            return;
        }
        service.Start(config);
    }
}
