/*
 * Checks the mapping between MIDI numbers and note names, and that the sound folder follows it.
 * The scheme runs from C1 (24) to C8 (108) with sharps only; Midi answers -1 for a name outside
 * it.
 */
using Keyfall.Engine;
using Keyfall.Tools.Audio;
using Keyfall.Import;

namespace Keyfall.Tests.Audio;

public class NoteNamesTests
{
    [Theory]
    [InlineData(60, "C4")]
    [InlineData(61, "C#4")]
    [InlineData(46, "A#2")]
    [InlineData(69, "A4")]
    [InlineData(25, "C#1")]
    [InlineData(24, "C1")]
    [InlineData(108, "C8")]
    public void NamesFollowScientificPitchWithSharps(int midi, string name)
    {
        Assert.Equal(name, NoteNames.Name(midi));
        // The name is converted back, so both directions must agree.
        Assert.Equal(midi, NoteNames.Midi(name));
    }

    [Theory]
    [InlineData("A0")]
    [InlineData("B0")]
    [InlineData("C-1")]
    [InlineData("Db4")]
    [InlineData("c4")]
    [InlineData("C#8")]
    [InlineData("C9")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C44")]
    public void NamesOutsideTheSchemeAreRefused(string name)
    {
        // The refused names cover notes below C1 and above C8, a flat, a lower-case letter, an
        // unknown letter and malformed octaves.
        Assert.Equal(-1, NoteNames.Midi(name));
    }

    [Fact]
    public void NoPlayedNameLooksLikeAHeadNoteOrTierPoint()
    {
        var names = NoteNames.PianoNotes().Append(NoteNames.FailureTone).ToList();
        // MIDI 24 to 108 is 85 notes. Duplicates are dropped first, so a failure tone that is also
        // a piano note counts once.
        Assert.Equal(85, names.Distinct().Count());
        Assert.All(names, n => Assert.False(n.EndsWith('0') || n.EndsWith("-1"), n));
    }

    [Fact]
    public void TheSoundFolderHoldsExactlyTheNotesOfTheSchemeBesideTheEffects()
    {
        var folder = Path.Combine(AssetPaths.FindAssetsFolder(), "sounds");
        var clips = Directory.GetFiles(folder).Where(f => f.EndsWith(".ogg") || f.EndsWith(".wav")).Select(f => Path.GetFileNameWithoutExtension(f)!).ToList();
        // Extensions are already stripped, so a clip present as both .ogg and .wav shows up as a
        // duplicate.
        Assert.Equal(clips.Count, clips.Distinct().Count());
        var notes = clips.Where(c => !c.StartsWith("vesk_")).ToHashSet();
        // Comparing sets makes a missing note fail as well as a stray one.
        Assert.Equal(NoteNames.PianoNotes().Append(NoteNames.FailureTone).ToHashSet(), notes);
        Assert.All(notes, n => Assert.False(n.EndsWith('0') || n.EndsWith("-1"), n));
    }
}
