using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The player's two sound levels, the piano notes of tiles and every other sound, kept in percent and applied to the sound player.</summary>
public static class SoundLevels
{
    public const string KEY_PIANO_VOLUME = "PianoVolume";
    public const string KEY_EFFECTS_VOLUME = "EffectsVolume";

    /// <summary>Gives the sound player the stored levels (a missing or damaged value reads as full).</summary>
    public static void Apply(World world)
    {
        world.Sound.PianoVolume = Read(world.Settings, KEY_PIANO_VOLUME);
        world.Sound.EffectsVolume = Read(world.Settings, KEY_EFFECTS_VOLUME);
    }

    public static void SetPiano(World world, float level)
    {
        world.Settings.SetInt(KEY_PIANO_VOLUME, Percent(level));
        Apply(world);
    }

    public static void SetEffects(World world, float level)
    {
        world.Settings.SetInt(KEY_EFFECTS_VOLUME, Percent(level));
        Apply(world);
    }

    private static float Read(ISettingsStore settings, string key)
    {
        var percent = settings.GetInt(key, 100);
        return percent is >= 0 and <= 100 ? percent / 100f : 1f;
    }

    private static int Percent(float level) => float.IsFinite(level) ? (int)MathF.Round(Math.Clamp(level, 0f, 1f) * 100f) : 100;
}
