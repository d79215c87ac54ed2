using Keyfall.Import;

namespace Keyfall.Tools.Audio.Measures;

/// <summary>One clip of the sound folder with its figures; Midi and PitchCents only for piano notes.</summary>
public sealed record MeasuredClip(string Name, int Midi, ClipFigures Figures, double PitchCents)
{
    public bool IsNote => Midi >= NoteNames.LowestPianoMidi;
}
