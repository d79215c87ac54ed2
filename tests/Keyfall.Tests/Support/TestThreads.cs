using System.Runtime.CompilerServices;

namespace Keyfall.Tests.Support;

/// <summary>
/// The test classes run side by side and many of them wait in real time for their game's worker
/// threads; enough pool threads from the start keep a local server's answer from queuing behind them.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void StartWithEnoughPoolThreads()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
    }
}
