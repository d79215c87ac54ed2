namespace Keyfall.Tools.Audio;

/// <summary>Where raw piano notes come from: a struck key, held, from its very start.</summary>
public interface IPianoSource
{
    string Description { get; }

    /// <summary>The note of this MIDI number, at least the given length, at the given rate.</summary>
    AudioClip Render(int midi, double seconds, int sampleRate);
}
