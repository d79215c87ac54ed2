using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

/// <summary>The screenshot tour walks the shipped game through every screen it names, so a change to a screen's way in shows here first.</summary>
public sealed class ScreenTourTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-tour-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false, "title first-day-pile first-day-1-dailybonus first-day-2-rewardjewel first-day-3-dailybonus first-day-4-newsong lobby quests share credits options options-language age consent collection " +
        "leaderboard-empty developer-options video-free-jewels lobby-locked-songs loading-fade tutorial-1 tutorial-2 start-row-first-game play wrong-lane continue-free tier-up continue " +
        "video-continue bonus-time result-opening result quest-banner lobby-after-game leaderboard start-row result-long-title")]
    [InlineData(true, "title lobby play")]
    public void The_tour_asks_for_every_screen_in_order_and_quits(bool shortWalk, string expected)
    {
        var assets = AssetPaths.FindAssetsFolder();
        var host = new HeadlessHost(new MemorySettingsStore(), new ManualClock(new DateTime(2026, 7, 1, 12, 0, 0), TimeSpan.Zero), assetsFolder: assets);
        var asked = new List<string>();
        var quit = false;
        host.World.ScreenshotRequested += file => asked.Add(Path.GetRelativePath(_folder, file));
        host.World.QuitRequested += () => quit = true;
        var args = new List<string> { "--tour", _folder };
        if (shortWalk)
        {
            args.Add("--tour-short");
        }
        KeyfallApp.Boot(host.World, GameOptions.Parse(args, out _)!);
        var ads = AdNetworkManager.Inst.Service!;
        ads.InitDelay = TimeSpan.FromMilliseconds(5);
        ads.LoadDelay = TimeSpan.FromMilliseconds(10);
        ads.CallbackDelay = TimeSpan.FromMilliseconds(5);
        var playGames = PlayServiceManager.Inst.Service!;
        playGames.SignInDelay = TimeSpan.FromMilliseconds(5);
        playGames.ReportDelay = TimeSpan.FromMilliseconds(5);

        // The walk waits on the services' answers, which come in wall time on their threads: a frame gives
        // them a moment, and the game-time budget is only there to end a walk that is stuck.
        var finished = host.StepUntil(() => { Thread.Sleep(0); return quit; }, 6000);

        var names = expected.Split(' ');
        Assert.True(finished, "the tour stopped after " + string.Join(" ", asked));
        Assert.Equal(names.Select(n => n + ".png"), asked);
        Assert.Equal(names, File.ReadAllLines(Path.Combine(_folder, ScreenTour.ListFile)));
    }
}
