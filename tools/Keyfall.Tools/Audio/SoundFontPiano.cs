/*
 * Parses the SoundFont once at construction, then renders each note on a synthesizer of its own,
 * so no earlier note's ring leaks into a clip.
 */
using MeltySynth;

namespace Keyfall.Tools.Audio;

/// <summary>The acoustic grand (program 0) of a SoundFont, rendered by MeltySynth with the key held.</summary>
public sealed class SoundFontPiano : IPianoSource
{
    private readonly string _path;
    private readonly SoundFont _soundFont;
    private readonly int _velocity;

    public SoundFontPiano(string path, int velocity)
    {
        _path = path;
        _soundFont = new SoundFont(path);
        _velocity = velocity;
    }

    public string Description => "SoundFont " + _path + " program 0, velocity " + _velocity;

    public AudioClip Render(int midi, double seconds, int sampleRate)
    {
        var synth = new Synthesizer(_soundFont, new SynthesizerSettings(sampleRate) { EnableReverbAndChorus = false });
        // Rounds up, so a part sample still counts: 0.00001 s at 44100 Hz is 0.441, giving 1.
        var length = (int)Math.Ceiling(seconds * sampleRate);
        var left = new float[length];
        var right = new float[length];
        // Must come before Render, or both buffers stay silent; no program is selected, so channel
        // 0 plays its default.
        synth.NoteOn(0, midi, _velocity);
        synth.Render(left, right);
        return new AudioClip(sampleRate, left, right);
    }
}
