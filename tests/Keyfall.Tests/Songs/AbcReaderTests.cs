/*
 * Checks how ABC text becomes notes, with starts and lengths counted in quarter-note beats and
 * middle C as pitch 60. The melody tests go through Tune, which puts headers before the body,
 * parses it and keeps the melody track; the chord test and the bad-input theory call
 * AbcReader.Parse themselves. Input that cannot be read must end in a SongImportException whose
 * message names the cause.
 */
using Keyfall.Import;

namespace Keyfall.Tests.Songs;

public sealed class AbcReaderTests
{
    private static List<(int Pitch, double Start, double Length)> Tune(string body, string headers = "M:4/4\nL:1/8\nK:C") =>
        AbcReader.Parse("X:1\nT:Test\n" + headers + "\n" + body)
            .Notes.Where(n => n.Track == AbcReader.MelodyTrack).Select(n => (n.Pitch, n.Start, n.Length)).ToList();

    [Fact]
    public void PitchesFollowOctaveMarksTheKeyAndAccidentalsThatLastTheBar()
    {
        // G major sharpens every F; ^c holds to the end of its bar; = cancels the key.
        var notes = Tune("C, C c c' F f|^c c =F F|c", "M:4/4\nL:1/8\nK:G");

        // =F gives 65 against the key's 66, and the plain F after it stays 65 up to the bar line;
        // the last c, one bar after ^c, is back at 72.
        Assert.Equal(new[] { 48, 60, 72, 84, 66, 78, 73, 73, 65, 65, 72 }, notes.Select(n => n.Pitch));
    }

    [Theory]
    [InlineData("K:Dm", "B", 70)]
    [InlineData("K:A", "G", 68)]
    [InlineData("K:Bb", "E", 63)]
    [InlineData("K:E dor", "C", 61)]
    [InlineData("K:D mix", "F", 66)]
    public void KeySignaturesOfMajorMinorAndModes(string key, string note, int pitch)
    {
        // E dorian has two sharps, F and C, so C is 60 + 1 = 61; B flat major flattens E, 64 - 1 =
        // 63.
        Assert.Equal(pitch, Tune(note, "M:4/4\nL:1/8\n" + key).Single().Pitch);
    }

    [Fact]
    public void LengthsBrokenRhythmTripletsAndChords()
    {
        var notes = Tune("A2 B/ c3/2 d>e f<g (3abc [CEG]2 z2 A");

        // With L:1/8 a plain note lasts 0.5 beats: A2 is 1.0, c3/2 is 0.75, and d>e splits one
        // beat into 0.75 + 0.25.
        Assert.Equal(new[]
        {
            (69, 0.0, 1.0), (71, 1.0, 0.25), (72, 1.25, 0.75), (74, 2.0, 0.75), (76, 2.75, 0.25),
            (77, 3.0, 0.25), (79, 3.25, 0.75),
        }, notes.Take(7).Select(n => (n.Pitch, n.Start, Math.Round(n.Length, 6))));
        // Starts rounded to six places miss the exact thirds by about 3e-7, so plain equality
        // would fail.
        Assert.Equal(new[] { 4.0, 4.0 + 1 / 3.0, 4.0 + 2 / 3.0 }, notes.Skip(7).Take(3).Select(n => Math.Round(n.Start, 6)).ToArray(),
            new ToleranceComparer());
        Assert.Equal(new[] { (60, 5.0), (64, 5.0), (67, 5.0) }, notes.Skip(10).Take(3).Select(n => (n.Pitch, Math.Round(n.Start, 6))));
        Assert.Equal((69, 7.0), (notes[^1].Pitch, Math.Round(notes[^1].Start, 6)));
    }

    [Fact]
    public void RepeatsWithEndingsAndTiesUnfoldAsPlayed()
    {
        // Played as C D E F, then C D G A B: the second pass skips the first ending.
        var notes = Tune("|: C D |1 E F :|2 G A- | A2 B2 |]");

        Assert.Equal(new[] { 60, 62, 64, 65, 60, 62, 67, 69, 71 }, notes.Select(n => n.Pitch));
        Assert.Equal(1.5, notes[^2].Length); // A tied over the bar line
    }

    [Fact]
    public void ChordSymbolsBecomeBassAndChordsAndAnUpbeatIsFound()
    {
        // The G upbeat fills beat 0 to 1, so the two three-beat bars start at beats 1 and 4.
        var score = AbcReader.Parse("X:1\nT:Waltz\nM:3/4\nL:1/4\nK:C\nG|\"C\"c2 e|\"G7\"d3|]");
        var accompaniment = score.Notes.Where(n => n.Track == AbcReader.AccompanimentTrack).ToList();

        Assert.Equal(1.0, score.Pickup);
        // Bar 1 (from beat 1): bass C on the downbeat, the C triad on beats 2 and 3; bar 2 the same for G7.
        Assert.Equal(new[] { 48 }, accompaniment.Where(n => n.Start == 1).Select(n => n.Pitch));
        Assert.Equal(new[] { 52, 55, 60 }, accompaniment.Where(n => n.Start == 2).Select(n => n.Pitch).Order());
        Assert.Equal(new[] { 43 }, accompaniment.Where(n => n.Start == 4).Select(n => n.Pitch));
        Assert.Contains(53, accompaniment.Where(n => n.Start == 5).Select(n => n.Pitch)); // the seventh, F
        Assert.DoesNotContain(accompaniment, n => n.Start < 1); // no chord before the first symbol
    }

    [Theory]
    [InlineData("X:1\nT:No key\nC D E", "K: header")]
    [InlineData("X:1\nK:C\nC D $ E", "cannot read '$'")]
    [InlineData("X:1\nK:C\nz4 |", "has no notes")]
    [InlineData("X:1\nK:C\n[CEG", "unclosed or empty chord")]
    public void BadTunesSayWhatIsWrong(string text, string expected)
    {
        var error = Assert.Throws<SongImportException>(() => AbcReader.Parse(text, "bad.abc"));
        Assert.Contains(expected, error.Message);
    }

    private sealed class ToleranceComparer : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) < 1e-6;

        /// <summary>
        /// Equality within a tolerance gives no hash that fits it, so one constant keeps equal
        /// values from hashing apart.
        /// </summary>
        public int GetHashCode(double value) => 0;
    }
}
