using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The player's timing offsets, measured on the timing screen and kept in the settings store: how late
/// the sound reaches them (the notes a held tile plays are sent that much earlier) and how late the
/// picture does (a row is judged missed that much later). Neither changes the song's chart.
/// </summary>
public sealed class TimingOffsets : ManagerSingleton<TimingOffsets>
{
    public const string KEY_AUDIO_OFFSET_MS = "AudioOffsetMs";
    public const string KEY_VISUAL_OFFSET_MS = "VisualOffsetMs";

    /// <summary>No device is slower than this; a stored value beyond it is a damaged one.</summary>
    public const int LargestMs = 300;

    public int AudioMs { get; private set; }

    public int VisualMs { get; private set; }

    public float AudioSeconds => AudioMs / 1000f;

    public float VisualSeconds => VisualMs / 1000f;

    /// <summary>Keeps both offsets, each within 0 to <see cref="LargestMs"/> (taps ahead of the beat need no offset).</summary>
    public void Set(int audioMs, int visualMs)
    {
        AudioMs = Math.Clamp(audioMs, 0, LargestMs);
        VisualMs = Math.Clamp(visualMs, 0, LargestMs);
        var store = Store;
        store.RunInTransaction(() =>
        {
            store.SetInt(KEY_AUDIO_OFFSET_MS, AudioMs);
            store.SetInt(KEY_VISUAL_OFFSET_MS, VisualMs);
        });
    }

    protected override void Awake()
    {
        base.Awake();
        AudioMs = Math.Clamp(Store.GetInt(KEY_AUDIO_OFFSET_MS), 0, LargestMs);
        VisualMs = Math.Clamp(Store.GetInt(KEY_VISUAL_OFFSET_MS), 0, LargestMs);
    }

    private ISettingsStore Store => (World ?? Engine.World.Current).Settings;
}
