using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Gives back the memory a scene's loading left behind. Decoding a song's clips and a scene's pictures
/// leaves buffers on the large-object heap that only a full collection frees, and steady play
/// allocates nothing, so no collection would come for the whole song: the pages would stay held.
/// One compacting collection that returns the emptied pages runs while the scene change's cover
/// still hides the screen (10-25 ms with the game's heap), so no frame the player sees waits for it.
/// </summary>
internal static class LoadingLeftovers
{
    public static void GiveBack()
    {
        var start = Stopwatch.GetTimestamp();
        var before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "loading leftovers given back: resident {0:0.0} -> {1:0.0} MB in {2:0.0} ms",
            before / 1e6, Environment.WorkingSet / 1e6, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
    }
}
