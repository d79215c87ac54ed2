using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The comfort options, kept in the settings store: gentle flashes (no blinking of a failed tile,
/// softer tier-up glows and slower background changes), high-contrast tiles (plain black tiles on a
/// white board), the window's size as a share of its designed size, for small and high-density screens,
/// and whether a song row the player rests on plays the song's opening.
/// </summary>
public sealed class ComfortSettings : ManagerSingleton<ComfortSettings>
{
    public const string KEY_GENTLE_FLASHES = "GentleFlashes";
    public const string KEY_HIGH_CONTRAST = "HighContrast";
    public const string KEY_WINDOW_SCALE = "WindowScalePercent";
    public const string KEY_SONG_PREVIEWS = "SongPreviews";

    /// <summary>The window sizes offered, in percent of the designed 540 x 960, in the order a press steps through them.</summary>
    public static readonly int[] WindowScales = [100, 125, 150, 200, 75];

    public bool GentleFlashes { get; private set; }

    public bool HighContrast { get; private set; }

    public int WindowScalePercent { get; private set; } = 100;

    public bool SongPreviews { get; private set; } = true;

    /// <summary>The stored window size, one of <see cref="WindowScales"/> (the window reads it before the game starts).</summary>
    public static int StoredWindowScale(ISettingsStore store)
    {
        var percent = store.GetInt(KEY_WINDOW_SCALE, 100);
        return Array.IndexOf(WindowScales, percent) >= 0 ? percent : 100;
    }

    public void SetGentleFlashes(bool on)
    {
        GentleFlashes = on;
        Store.SetBool(KEY_GENTLE_FLASHES, on);
    }

    public void SetHighContrast(bool on)
    {
        HighContrast = on;
        Store.SetBool(KEY_HIGH_CONTRAST, on);
    }

    public void SetSongPreviews(bool on)
    {
        SongPreviews = on;
        Store.SetBool(KEY_SONG_PREVIEWS, on);
    }

    /// <summary>The next window size of <see cref="WindowScales"/> (after the largest, the smallest, then the designed one); the window takes it at once.</summary>
    public int NextWindowScale()
    {
        var next = WindowScales[(Array.IndexOf(WindowScales, WindowScalePercent) + 1) % WindowScales.Length];
        WindowScalePercent = next;
        Store.SetInt(KEY_WINDOW_SCALE, next);
        (World ?? Engine.World.Current).RequestWindowScale(next / 100f);
        return next;
    }

    protected override void Awake()
    {
        base.Awake();
        var store = Store;
        GentleFlashes = store.GetBool(KEY_GENTLE_FLASHES);
        HighContrast = store.GetBool(KEY_HIGH_CONTRAST);
        WindowScalePercent = StoredWindowScale(store);
        SongPreviews = store.GetBool(KEY_SONG_PREVIEWS, true);
    }

    private ISettingsStore Store => (World ?? Engine.World.Current).Settings;
}
