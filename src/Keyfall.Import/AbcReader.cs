/*
 * Turns ABC text into a Score in two stages. Parse cuts comments and blank lines and feeds a
 * ParseState: Field takes the header values, and Body turns the music into one list of elements in
 * written order. After the last line, Build unfolds the repeats, gives the notes their start
 * times, joins ties and adds an accompaniment from the chord symbols. The K: line must come before
 * any music. Meter, unit, key and pending rhythm carry over from line to line, so one ParseState
 * serves one tune. Lengths and times are in quarter-note beats.
 */
using System.Globalization;

namespace Keyfall.Import;

/// <summary>
/// A small reader for the ABC tunes we write ourselves: headers X T M L Q K, notes with octave
/// marks, accidentals and lengths, rests, bar lines, repeats with first and second endings, ties,
/// chords in [], broken rhythm (&gt; &lt;), triplets and chord symbols in quotes. The tune is track 0;
/// the chord symbols become a plain accompaniment on track 1 (bass on the strong beat, the chord
/// on the others).
/// </summary>
public static class AbcReader
{
    /// <summary>
    /// The two track numbers are also what Build sorts by at equal start times, and its TrackCount
    /// of 2 has to cover both.
    /// </summary>
    public const int MelodyTrack = 0;
    public const int AccompanimentTrack = 1;

    private static readonly int[] LetterPitch = [9, 11, 0, 2, 4, 5, 7]; // A..G within the octave of middle C
    /// <summary>
    /// The order in which a key signature gains sharps; KeySignature reads it from the end for
    /// flats.
    /// </summary>
    private const string SharpOrder = "FCGDAEB";

    /// <summary>The largest multiplier or divisor of a note length; beyond it a length is a typing slip or an attack.</summary>
    private const int LongestCount = 4096;

    /// <summary>
    /// Only the file name, not the folder, goes into the error messages. A file that cannot be
    /// opened throws the exception of File.ReadAllText, not a SongImportException.
    /// </summary>
    public static Score Read(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>
    /// Finds the first T: line without parsing the tune, so it also answers for text that Parse
    /// would refuse. The title is returned as written, without the comment cutting and
    /// MetaText.Clean that Parse applies; without a T: line it is empty.
    /// </summary>
    public static string Title(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("T:", StringComparison.Ordinal))
            {
                return line[2..].Trim();
            }
        }
        return "";
    }

    public static Score Parse(string text, string name = "input")
    {
        var state = new ParseState(name);
        var inBody = false;
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = StripComment(raw);
            if (line.Trim().Length == 0)
            {
                continue;
            }
            // Once the body has begun, a line that starts with a note letter and a colon is music,
            // not a header: "A:|" is the note A and a repeat end. Before the K: line, "C:" is
            // still the composer.
            if (line.Length >= 2 && line[1] == ':' && char.IsLetter(line[0]) && !(inBody && IsNoteLetter(line[0])))
            {
                state.Field(line[0], line[2..].Trim());
                if (line[0] == 'K')
                {
                    inBody = true;
                }
                continue;
            }
            if (!inBody)
            {
                throw new SongImportException(ImportProblem.Damaged, name + ": music before the K: header line");
            }
            state.Body(line);
        }
        if (!inBody)
        {
            throw new SongImportException(ImportProblem.NotMusic, name + ": not an ABC tune (no K: header line)");
        }
        return state.Build();
    }

    private static bool IsNoteLetter(char c) => (c >= 'A' && c <= 'G') || (c >= 'a' && c <= 'g');

    /// <summary>
    /// Cuts from the first percent sign on, wherever it stands in the line.
    /// </summary>
    private static string StripComment(string line)
    {
        var i = line.IndexOf('%');
        return i < 0 ? line : line[..i];
    }

    private enum Kind { Note, Rest, Symbol, Bar, Ending }

    /// <summary>
    /// Plain comes first and so is the default: the bar that Unfold makes without naming a kind is
    /// a plain one.
    /// </summary>
    private enum BarKind { Plain, RepeatStart, RepeatEnd, RepeatBoth, Double }

    /// <summary>
    /// One item of the written tune; Kind says which fields count. Notes use Pitches, Beats and
    /// Tied, rests use Beats, symbols use Text, bars use Bar and endings use Ending. It is a class,
    /// so a later "&gt;" or "-" can still change a note already in the list.
    /// </summary>
    private sealed class Element
    {
        public Kind Kind;
        public List<int> Pitches = new();
        public double Beats;
        public bool Tied;
        public string Text = "";
        public BarKind Bar;
        public int Ending;
    }

    private sealed class ParseState(string name)
    {
        private readonly List<Element> _elements = new();
        /// <summary>
        /// Accidentals written since the last bar line, keyed by letter and octave; ReadBar empties
        /// it.
        /// </summary>
        private readonly Dictionary<int, int> _barAccidentals = new();
        /// <summary>
        /// Semitones the key adds to each letter, A to G.
        /// </summary>
        private int[] _keyShift = new int[7];
        private double _unit = -1; // whole notes per L: unit
        private (int Num, int Den) _meter = (4, 4);
        /// <summary>
        /// Kept as text until Build, because a tempo without a note value counts in L: units and L:
        /// may come after Q:.
        /// </summary>
        private string _tempoText = "";
        /// <summary>
        /// Notes and rests the open tuplet still covers; the factor below applies only while this
        /// is above zero.
        /// </summary>
        private int _tupletLeft;
        private double _tupletFactor = 1;
        /// <summary>
        /// Factor that a "&gt;" or "&lt;" leaves for the next note or rest; 1 when none is waiting.
        /// </summary>
        private double _brokenNext = 1;
        private string _title = "";
        private string _composer = "";

        /// <summary>
        /// Serves header lines and inline fields such as [K:G] alike. A new L: or K: changes the
        /// notes read after it, because pitch and length are worked out on reading, while Build
        /// takes the meter and tempo that stand at the end. The first title and composer that are
        /// not empty are kept, and other letters are ignored.
        /// </summary>
        public void Field(char field, string value)
        {
            switch (field)
            {
                case 'M':
                    _meter = value switch
                    {
                        "C" => (4, 4),
                        "C|" => (2, 2),
                        _ => ParseFraction(value, (4, 4)),
                    };
                    break;
                case 'L':
                    var (n, d) = ParseFraction(value, (1, 8));
                    _unit = (double)n / d;
                    break;
                case 'Q':
                    _tempoText = value;
                    break;
                case 'K':
                    _keyShift = KeySignature(value);
                    break;
                case 'T' when _title.Length == 0:
                    _title = MetaText.Clean(value);
                    break;
                case 'C' when _composer.Length == 0:
                    _composer = MetaText.Clean(value);
                    break;
            }
        }

        public void Body(string line)
        {
            // Without an L: field the meter sets the unit at the first line of music: 2/4 is 0.5,
            // below 0.75, and gives sixteenths, while 3/4 is exactly 0.75 and gives eighths. This
            // has to wait until here because M: may stand anywhere in the header.
            if (_unit < 0)
            {
                _unit = (double)_meter.Num / _meter.Den < 0.75 ? 1.0 / 16 : 1.0 / 8;
            }
            var i = 0;
            while (i < line.Length)
            {
                var c = line[i];
                if (c == '"')
                {
                    var close = line.IndexOf('"', i + 1);
                    if (close < 0)
                    {
                        throw new SongImportException(ImportProblem.Damaged, name + ": unclosed chord symbol");
                    }
                    var symbol = line[(i + 1)..close];
                    // Quoted text that starts with one of these signs is an annotation placed
                    // around the staff, not a chord, and is dropped.
                    if (symbol.Length > 0 && "^_<>@".IndexOf(symbol[0]) < 0)
                    {
                        Append(new Element { Kind = Kind.Symbol, Text = symbol });
                    }
                    i = close + 1;
                }
                else if (c == '|' || c == ':' || (c == '[' && i + 1 < line.Length && (line[i + 1] == '|' || char.IsDigit(line[i + 1]))))
                {
                    i = ReadBar(line, i);
                }
                else if (c == '[' && i + 2 < line.Length && char.IsLetter(line[i + 1]) && line[i + 2] == ':')
                {
                    var close = line.IndexOf(']', i);
                    if (close < 0)
                    {
                        throw new SongImportException(ImportProblem.Damaged, name + ": unclosed inline field in \"" + line.Trim() + "\"");
                    }
                    Field(line[i + 1], line[(i + 3)..close].Trim());
                    i = close + 1;
                }
                else if (c == '[')
                {
                    i = ReadChord(line, i + 1);
                }
                else if (c == '(' && i + 1 < line.Length && char.IsDigit(line[i + 1]))
                {
                    var p = line[i + 1] - '0';
                    i += 2;
                    // A tuplet (p:q:r plays p notes in the time of q and covers the next r notes.
                    // "(3" alone gives q = 2 and r = 3, so three eighths of 0.5 beats each become
                    // 0.333 and last one beat together. A number left out after a colon keeps its
                    // default.
                    var q = p switch { 2 => 3, 3 => 2, 4 => 3, 6 => 2, _ => 2 };
                    var r = p;
                    if (i < line.Length && line[i] == ':')
                    {
                        i++;
                        if (i < line.Length && char.IsDigit(line[i]))
                        {
                            q = line[i++] - '0';
                        }
                        if (i < line.Length && line[i] == ':')
                        {
                            i++;
                            if (i < line.Length && char.IsDigit(line[i]))
                            {
                                r = line[i++] - '0';
                            }
                        }
                    }
                    // (0 and (1 are no tuplets, and a tuplet of no notes changes nothing.
                    if (p >= 2 && q >= 1)
                    {
                        _tupletLeft = r;
                        _tupletFactor = (double)q / p;
                    }
                }
                else if (c == '{')
                {
                    // Grace notes are ornaments; a tile plays the written notes.
                    var close = line.IndexOf('}', i);
                    i = close < 0 ? line.Length : close + 1;
                }
                else if (c == '!' || c == '+')
                {
                    var close = line.IndexOf(c, i + 1);
                    i = close < 0 ? line.Length : close + 1;
                }
                else if (c == '>' || c == '<')
                {
                    var count = 0;
                    while (i < line.Length && line[i] == c)
                    {
                        count++;
                        i++;
                    }
                    // The pair keeps its total length, since the two factors add up to 2. ">"
                    // makes small 0.5, so two eighths of 0.5 beats become 0.75 and 0.25; ">>"
                    // makes it 0.25, with factors 1.75 and 0.25. "<" swaps the two.
                    var small = Math.Pow(0.5, count);
                    // The search looks back past bars and chord symbols, and across lines, to the
                    // last note or rest.
                    var last = _elements.LastOrDefault(e => e.Kind is Kind.Note or Kind.Rest)
                        ?? throw new SongImportException(ImportProblem.Damaged, name + ": broken rhythm without a note before it");
                    last.Beats *= c == '>' ? 2 - small : small;
                    _brokenNext = c == '>' ? small : 2 - small;
                }
                else if (c == '-')
                {
                    // The tie marks the note before it; Build does the joining, once the repeats
                    // are unfolded and the next note is known. A tie with no note before it has no
                    // effect.
                    var last = _elements.LastOrDefault(e => e.Kind == Kind.Note);
                    if (last != null)
                    {
                        last.Tied = true;
                    }
                    i++;
                }
                else if (IsNoteStart(c))
                {
                    i = ReadNote(line, i, out var element);
                    Add(element);
                }
                else if (c is 'z' or 'x' or 'Z')
                {
                    i++;
                    var length = ReadLength(line, ref i);
                    // Z counts whole bars and the others count units: Z2 in 3/4 is 2 * 3 * 4 / 4 =
                    // 6 beats, while z2 with a unit of 1/8 is 1 beat.
                    var beats = c == 'Z' ? length * _meter.Num * 4.0 / _meter.Den : length * _unit * 4;
                    Add(new Element { Kind = Kind.Rest, Beats = beats });
                }
                else if (c == '\\' || char.IsWhiteSpace(c) || c == ')' || c == '(' || c == '.' || c == '~' || c == '`' || c == 'H' || c == 'T' || c == 'u' || c == 'v')
                {
                    i++;
                }
                else
                {
                    throw new SongImportException(ImportProblem.Damaged, name + ": cannot read '" + c + "' in \"" + line.Trim() + "\"");
                }
            }
        }

        /// <summary>
        /// Notes, rests and whole chords come through here so that waiting broken rhythm and tuplet
        /// factors are used up once for each. Bars, endings and symbols go straight to Append and
        /// use up neither, so a tuplet can run on across them.
        /// </summary>
        private void Add(Element element)
        {
            element.Beats *= _brokenNext;
            _brokenNext = 1;
            if (_tupletLeft > 0)
            {
                element.Beats *= _tupletFactor;
                _tupletLeft--;
            }
            Append(element);
        }

        /// <summary>Every note, rest, bar and symbol of the tune; more than a song's worth is refused before it costs memory.</summary>
        private void Append(Element element)
        {
            if (_elements.Count >= ImportLimits.MaxNotes)
            {
                throw new SongImportException(ImportProblem.TooLarge, name + ": more than " + ImportLimits.MaxNotes + " notes and bars");
            }
            _elements.Add(element);
        }

        private static bool IsNoteStart(char c) => c is '^' or '_' or '=' || (c >= 'A' && c <= 'G') || (c >= 'a' && c <= 'g');

        /// <summary>
        /// Reads accidentals, letter, octave marks and length in that order and returns the index
        /// after them. It does not add the note to the tune, because ReadChord uses it too and must
        /// count a chord as one note.
        /// </summary>
        private int ReadNote(string line, int i, out Element element)
        {
            // The lowest int means that no accidental was written. It must differ from 0, because
            // "=" gives 0 and has to override the key.
            var accidental = int.MinValue;
            while (i < line.Length && line[i] is '^' or '_' or '=')
            {
                // Repeated signs add up: "^^" is 2 and "__" is -2.
                accidental = (accidental == int.MinValue ? 0 : accidental) + (line[i] == '^' ? 1 : line[i] == '_' ? -1 : 0);
                i++;
            }
            if (i >= line.Length || !((line[i] >= 'A' && line[i] <= 'G') || (line[i] >= 'a' && line[i] <= 'g')))
            {
                throw new SongImportException(ImportProblem.Damaged, name + ": an accidental without a note in \"" + line.Trim() + "\"");
            }
            var letter = char.ToUpperInvariant(line[i]);
            var octave = char.IsLower(line[i]) ? 1 : 0;
            i++;
            while (i < line.Length && (line[i] == '\'' || line[i] == ','))
            {
                octave += line[i] == '\'' ? 1 : -1;
                i++;
            }
            var letterIndex = letter - 'A';
            // A capital letter lies in the octave from middle C (60) and a small one an octave
            // higher: C is 60, A is 69, c is 72 and "C," is 48.
            var natural = 60 + LetterPitch[letterIndex] + 12 * octave;
            // One number for letter and octave, so an accidental holds only in its own octave: C
            // is slot 250 and c is 251, and "^c" leaves a later C alone.
            var slot = letterIndex * 100 + octave + 50;
            int shift;
            if (accidental != int.MinValue)
            {
                // The written accidental replaces the key's shift instead of adding to it: in G
                // major both F and "^F" are raised by 1. It stays in force for this slot up to the
                // next bar sign.
                _barAccidentals[slot] = accidental;
                shift = accidental;
            }
            else
            {
                shift = _barAccidentals.TryGetValue(slot, out var a) ? a : _keyShift[letterIndex];
            }
            var length = ReadLength(line, ref i);
            element = new Element { Kind = Kind.Note, Pitches = { natural + shift }, Beats = length * _unit * 4 };
            return i;
        }

        /// <summary>
        /// Starts just after the "[" and returns the index after the "]" and its length. The chord
        /// becomes a single element with several pitches, so it fills one place in a tuplet or a
        /// broken pair. A "-" inside ties the whole chord, and signs it does not know are stepped
        /// over.
        /// </summary>
        private int ReadChord(string line, int i)
        {
            var chord = new Element { Kind = Kind.Note };
            double first = -1;
            while (i < line.Length && line[i] != ']')
            {
                if (IsNoteStart(line[i]))
                {
                    i = ReadNote(line, i, out var note);
                    chord.Pitches.Add(note.Pitches[0]);
                    if (first < 0)
                    {
                        first = note.Beats;
                    }
                }
                else if (line[i] == '-')
                {
                    chord.Tied = true;
                    i++;
                }
                else
                {
                    i++;
                }
            }
            if (i >= line.Length || chord.Pitches.Count == 0)
            {
                throw new SongImportException(ImportProblem.Damaged, name + ": unclosed or empty chord in \"" + line.Trim() + "\"");
            }
            i++;
            // The first note's length counts for the whole chord, multiplied by the length after
            // the bracket: with a unit of 1/8, "[C2E2]/2" is 1 beat times 0.5, or 0.5 beats.
            chord.Beats = first * ReadLength(line, ref i);
            Add(chord);
            return i;
        }

        /// <summary>
        /// Returns a multiple of the unit and moves i past it. Nothing written is 1, "3/2" is 1.5,
        /// "/" is 0.5 and "//" is 0.25, as a slash without a number divides by 2. The divisor is
        /// tested after each slash, so a long run of slashes stops at the limit and a zero never
        /// reaches the division.
        /// </summary>
        private double ReadLength(string line, ref int i)
        {
            double num = ReadCount(line, ref i) ?? 1;
            double den = 1;
            while (i < line.Length && line[i] == '/')
            {
                i++;
                den *= ReadCount(line, ref i) ?? 2;
                if (den == 0 || den > LongestCount)
                {
                    throw new SongImportException(ImportProblem.Damaged, name + ": an impossible note length in \"" + line.Trim() + "\"");
                }
            }
            return num / den;
        }

        /// <summary>The digits at i as a number (null when there are none); more than a few digits is no note length.</summary>
        private int? ReadCount(string line, ref int i)
        {
            var start = i;
            while (i < line.Length && char.IsDigit(line[i]))
            {
                i++;
            }
            if (i == start)
            {
                return null;
            }
            // A run of digits too long for an int fails to parse and is refused in the same way as
            // one above the limit.
            if (!int.TryParse(line.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > LongestCount)
            {
                throw new SongImportException(ImportProblem.Damaged, name + ": an impossible note length in \"" + line.Trim() + "\"");
            }
            return count;
        }

        /// <summary>
        /// Takes the whole run of bar signs at once, so ":|:" is one bar and not three, and then an
        /// ending number if one follows directly. It returns the index after both.
        /// </summary>
        private int ReadBar(string line, int i)
        {
            var start = i;
            while (i < line.Length)
            {
                var ch = line[i];
                if (ch == '|' || ch == ':' || (ch == ']' && i > start) || (ch == '[' && i + 1 < line.Length && line[i + 1] == '|'))
                {
                    i++;
                }
                else
                {
                    break;
                }
            }
            var token = line[start..i];
            // Accidentals end at the bar, and from here on the key applies again.
            _barAccidentals.Clear();
            // The token is empty when the call began at "[1", which is an ending without a bar of
            // its own.
            if (token.Length > 0)
            {
                // Signs with a colon at both ends are tested first, since ":|:" would also pass
                // the test for a repeat end. "|:" starts a repeat and ":|" ends one.
                var kind = token switch
                {
                    _ when token.Contains("::") || (token.Length > 1 && token.StartsWith(':') && token.EndsWith(':')) => BarKind.RepeatBoth,
                    _ when token.StartsWith(':') => BarKind.RepeatEnd,
                    _ when token.EndsWith(':') => BarKind.RepeatStart,
                    "||" or "|]" or "[|" => BarKind.Double,
                    _ => BarKind.Plain,
                };
                Append(new Element { Kind = Kind.Bar, Bar = kind });
            }
            if (i + 1 < line.Length && line[i] == '[' && char.IsDigit(line[i + 1]))
            {
                i++;
            }
            if (i < line.Length && char.IsDigit(line[i]))
            {
                // The first digit names the ending; the rest of a list such as "1,2" is stepped
                // over.
                Append(new Element { Kind = Kind.Ending, Ending = line[i] - '0' });
                i++;
                while (i < line.Length && (line[i] == ',' || line[i] == '-' || char.IsDigit(line[i])))
                {
                    i++;
                }
            }
            return i;
        }

        /// <summary>
        /// Runs once, after the last line. It walks the unfolded elements with a running time:
        /// notes and rests move it on, while bars and symbols take no time.
        /// </summary>
        public Score Build()
        {
            var played = Unfold();
            // There are two tracks even when the tune has no chord symbols and the second one
            // stays empty.
            var score = new Score { TrackCount = 2 };
            score.Meters.Add((0, _meter.Num, _meter.Den));
            score.Tempos.Add((0, Tempo()));
            var time = 0.0;
            var firstBar = -1.0;
            var symbols = new List<(double Beat, ChordSymbol? Chord)>();
            // Ties waiting for their next note. Bars and symbols leave them open, so a tie reaches
            // across a bar line, while a rest ends them.
            var open = new Dictionary<int, int>(); // pitch -> index of a tied note in score.Notes
            foreach (var e in played)
            {
                switch (e.Kind)
                {
                    case Kind.Bar:
                        // A bar sign before the first note is passed over, so firstBar is the
                        // length of the music before the first real bar line.
                        if (firstBar < 0 && time > 0)
                        {
                            firstBar = time;
                        }
                        break;
                    case Kind.Symbol:
                        symbols.Add((time, ChordSymbol.Parse(e.Text)));
                        break;
                    case Kind.Rest:
                        open.Clear();
                        time += e.Beats;
                        break;
                    case Kind.Note:
                        // Checked again here because repeats can make more notes than were
                        // written, and a chord adds several at once.
                        if (score.Notes.Count + e.Pitches.Count > ImportLimits.MaxNotes)
                        {
                            throw new SongImportException(ImportProblem.TooLarge, name + ": more than " + ImportLimits.MaxNotes + " notes");
                        }
                        var stillOpen = new Dictionary<int, int>();
                        foreach (var pitch in e.Pitches)
                        {
                            // A pitch held over lengthens the earlier note instead of sounding
                            // again: with a unit of 1/8, "C2-C2" is one note of 2 beats. Other
                            // pitches start a new note.
                            if (open.TryGetValue(pitch, out var index))
                            {
                                var n = score.Notes[index];
                                score.Notes[index] = n with { Length = n.Length + e.Beats };
                            }
                            else
                            {
                                index = score.Notes.Count;
                                score.Notes.Add(new ScoreNote(pitch, time, e.Beats, MelodyTrack, 90));
                            }
                            if (e.Tied)
                            {
                                stillOpen[pitch] = index;
                            }
                        }
                        // Only ties from this very note stay open, so a tie whose pitch does not
                        // come next simply ends.
                        open = stillOpen;
                        time += e.Beats;
                        break;
                }
                if (time > ImportLimits.MaxBeats)
                {
                    throw new SongImportException(ImportProblem.TooLarge, name + ": the tune lasts more than " + ImportLimits.MaxBeats + " beats");
                }
            }
            if (score.Notes.Count == 0)
            {
                throw new SongImportException(ImportProblem.NoNotes, name + ": the tune has no notes");
            }
            var barLength = _meter.Num * 4.0 / _meter.Den;
            // A first bar shorter than the meter is a pickup: one quarter before the first bar
            // line in 4/4 gives 1. The small margin keeps rounding in tuplets from turning a full
            // bar into a pickup.
            if (firstBar > 0 && firstBar < barLength - 1e-6)
            {
                score.Pickup = firstBar;
            }
            score.Title = _title;
            score.Composer = _composer;
            // Runs while the score holds only the melody. Accompany has to come after Pickup is
            // set, since it lines its bars up by it.
            score.Check();
            Accompany(score, symbols, time);
            // The accompaniment was added behind the melody, so the notes are put in time order,
            // with the melody first where both start together.
            score.Notes.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Track.CompareTo(b.Track));
            return score;
        }

        /// <summary>
        /// Gives quarter notes per minute, or 120 without a Q: field. "3/8=60" is 60 * 0.375 * 4 =
        /// 90. A bare "120" counts units, so with L:1/8 it is 120 * 0.125 * 4 = 60.
        /// </summary>
        private double Tempo()
        {
            if (_tempoText.Length == 0)
            {
                return 120;
            }
            var eq = _tempoText.IndexOf('=');
            var quote = _tempoText.IndexOf('"');
            var number = eq >= 0 ? _tempoText[(eq + 1)..] : _tempoText;
            number = new string(number.TakeWhile(ch => char.IsDigit(ch) || ch == ' ').ToArray()).Trim();
            if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var perMinute) || perMinute <= 0)
            {
                throw new SongImportException(ImportProblem.Damaged, name + ": unreadable tempo Q:" + _tempoText);
            }
            var beatWhole = _unit;
            if (eq > 0)
            {
                beatWhole = 0;
                // Several note values before the "=" add up, as in "1/4 1/8=80", and words with a
                // quote mark are tempo names and are left out.
                foreach (var part in _tempoText[..eq].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (quote >= 0 && part.Contains('"'))
                    {
                        continue;
                    }
                    var (n, d) = ParseFraction(part, (1, 4));
                    beatWhole += (double)n / d;
                }
            }
            return perMinute * beatWhole * 4;
        }

        /// <summary>
        /// Writes the repeats out in playing order. "|: A |1 B :|2 C |]" plays A B, jumps back with
        /// pass 2, plays A, skips ending 1 up to its repeat end, and goes on with C. The same
        /// Element object can stand in the result twice, so the result must be read and not
        /// changed.
        /// </summary>
        private List<Element> Unfold()
        {
            var result = new List<Element>();
            var repeatStart = 0;
            var pass = 1;
            var skipping = false;
            for (var i = 0; i < _elements.Count; i++)
            {
                if (result.Count > 4 * _elements.Count)
                {
                    throw new SongImportException(ImportProblem.Damaged, name + ": the repeats do not unfold");
                }
                var e = _elements[i];
                if (skipping)
                {
                    // A skipped ending stops at a repeat or double bar, or at the ending that fits
                    // this pass. After a repeat end the pass stays 2, so that the second ending is
                    // accepted; a bar that opens a new repeat sets it back to 1.
                    if (e.Kind == Kind.Bar && e.Bar is BarKind.RepeatEnd or BarKind.RepeatBoth or BarKind.Double or BarKind.RepeatStart)
                    {
                        skipping = false;
                        if (e.Bar is BarKind.RepeatStart or BarKind.RepeatBoth)
                        {
                            repeatStart = i + 1;
                            pass = 1;
                        }
                    }
                    else if (e.Kind == Kind.Ending && e.Ending == pass)
                    {
                        skipping = false;
                    }
                    continue;
                }
                switch (e.Kind)
                {
                    case Kind.Ending:
                        if (e.Ending != pass)
                        {
                            skipping = true;
                        }
                        continue;
                    case Kind.Bar when e.Bar == BarKind.RepeatStart:
                        repeatStart = i + 1;
                        pass = 1;
                        break;
                    case Kind.Bar when e.Bar is BarKind.RepeatEnd or BarKind.RepeatBoth:
                        if (pass == 1)
                        {
                            // The repeat sign is played as a plain bar, so Build still sees a bar
                            // line at this point.
                            result.Add(new Element { Kind = Kind.Bar });
                            pass = 2;
                            // One less than the target, because the loop adds 1 before the next
                            // element.
                            i = repeatStart - 1;
                            continue;
                        }
                        // The second time through, the repeat is done and the next section begins
                        // after this bar.
                        pass = 1;
                        repeatStart = i + 1;
                        break;
                    case Kind.Bar when e.Bar == BarKind.Double:
                        pass = 1;
                        repeatStart = i + 1;
                        break;
                }
                result.Add(e);
            }
            return result;
        }

        /// <summary>
        /// Walks the tune bar by bar up to its end and places the meter's pattern in each bar,
        /// using the chord in force at each stroke. The small margins of 1e-9 absorb rounding in
        /// the summed times.
        /// </summary>
        private void Accompany(Score score, List<(double Beat, ChordSymbol? Chord)> symbols, double end)
        {
            if (symbols.Count == 0)
            {
                return;
            }
            var barLength = _meter.Num * 4.0 / _meter.Den;
            // Offsets and lengths are in quarter-note beats from the bar line. A meter without an
            // entry of its own gets one stroke per beat unit, the first a bass: 5/4 has five
            // strokes, 1 beat apart.
            var pattern = Pattern();
            var symbol = -1;
            // With a pickup the first bar begins before the tune: in 4/4 with a pickup of 1 it
            // starts at -3, so the strokes at -3, -2 and -1 are skipped and only the fourth
            // sounds, at 0.
            for (var bar = score.Pickup > 0 ? score.Pickup - barLength : 0; bar < end - 1e-9; bar += barLength)
            {
                for (var k = 0; k < pattern.Length; k++)
                {
                    var (offset, isBass, length) = pattern[k];
                    var at = bar + offset;
                    if (at < -1e-9 || at >= end - 1e-9)
                    {
                        continue;
                    }
                    // The symbols come in time order: the one in force moves on with the bars.
                    while (symbol + 1 < symbols.Count && symbols[symbol + 1].Beat <= at + 1e-9)
                    {
                        symbol++;
                    }
                    var chord = symbol < 0 ? null : symbols[symbol].Chord;
                    // Silent before the first symbol, and from a symbol without a chord until the
                    // next one.
                    if (chord == null)
                    {
                        continue;
                    }
                    // The last stroke is cut so that it does not sound past the end of the melody.
                    var len = Math.Min(length, end - at);
                    if (isBass)
                    {
                        // A later bass stroke in the bar moves from the root to the chord's third
                        // interval: root 7 with an interval of 7 gives 14 % 12 = 2. A chord whose
                        // bass is not its root repeats that bass.
                        var fifth = k > 0 && chord.Bass == chord.Root;
                        var pc = fifth ? (chord.Root + chord.Intervals[2]) % 12 : chord.Bass;
                        score.Notes.Add(new ScoreNote(ChordSymbol.Place(pc, 40), at, len, AccompanimentTrack, 64));
                    }
                    else
                    {
                        foreach (var p in chord.Voicing(52).Take(3))
                        {
                            score.Notes.Add(new ScoreNote(p, at, len, AccompanimentTrack, 56));
                        }
                    }
                }
            }
        }

        /// <summary>Where in the bar the bass and the chord sound, by meter.</summary>
        private (double Offset, bool Bass, double Length)[] Pattern() => _meter switch
        {
            (4, 4) => [(0, true, 1), (1, false, 1), (2, true, 1), (3, false, 1)],
            (2, 2) => [(0, true, 2), (2, false, 2)],
            (3, 4) => [(0, true, 1), (1, false, 1), (2, false, 1)],
            (2, 4) => [(0, true, 1), (1, false, 1)],
            (6, 8) => [(0, true, 1.5), (1.5, false, 1.5)],
            (9, 8) => [(0, true, 1.5), (1.5, false, 1.5), (3, false, 1.5)],
            (12, 8) => [(0, true, 1.5), (1.5, false, 1.5), (3, true, 1.5), (4.5, false, 1.5)],
            var (n, d) => Enumerable.Range(0, n).Select(b => (b * 4.0 / d, b == 0, 4.0 / d)).ToArray(),
        };

        /// <summary>
        /// Accepts only two whole numbers above zero around one slash; anything else gives the
        /// fallback. Callers divide by the second number, and Body takes a negative unit to mean
        /// that none was set.
        /// </summary>
        private static (int, int) ParseFraction(string value, (int, int) fallback)
        {
            var parts = value.Split('/');
            if (parts.Length == 2 && int.TryParse(parts[0].Trim(), out var n) && int.TryParse(parts[1].Trim(), out var d) && n > 0 && d > 0)
            {
                return (n, d);
            }
            return fallback;
        }

        /// <summary>
        /// Finds the major key with the same signature and returns its sharps or flats as a shift
        /// of 1 or -1 per letter, A to G. A value that is empty, "none" or does not start with a
        /// capital A to G has no shifts.
        /// </summary>
        private int[] KeySignature(string value)
        {
            var shift = new int[7];
            var key = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "C";
            if (key.Equals("none", StringComparison.OrdinalIgnoreCase) || key.Length == 0 || key[0] < 'A' || key[0] > 'G')
            {
                return shift;
            }
            var tonic = LetterPitch[key[0] - 'A'];
            var i = 1;
            var flatSpelled = false;
            if (i < key.Length && (key[i] == '#' || key[i] == 'b'))
            {
                tonic += key[i] == '#' ? 1 : -1;
                flatSpelled = key[i] == 'b';
                i++;
            }
            // The mode may be joined to the tonic or follow as a word of its own, so "Am" and "A
            // minor" both lead to the minor case.
            var mode = (key[i..] + " " + string.Join(" ", value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))).Trim().ToLowerInvariant();
            // Semitones from the tonic to that major key: A minor is 9 + 3 = 12, which is C, and A
            // dorian is 9 - 2 = 7, which is G. "mix" and "maj" have to be tested before the single
            // "m", which would take them for minor.
            var toMajor = mode switch
            {
                _ when mode.StartsWith("mix") => 5,
                _ when mode.StartsWith("dor") => -2,
                _ when mode.StartsWith("phr") => -4,
                _ when mode.StartsWith("lyd") => -5,
                _ when mode.StartsWith("loc") => 1,
                _ when mode.StartsWith("maj") || mode.StartsWith("ion") => 0,
                _ when mode.StartsWith('m') || mode.StartsWith("aeo") => 3,
                _ => 0,
            };
            // The remainder of a negative number is negative in C#, so 12 is added and the
            // remainder taken again: C dorian is -2 and becomes 10.
            var major = ((tonic + toMajor) % 12 + 12) % 12;
            int[] fifthsByPc = [0, -5, 2, -3, 4, -1, 6, 1, -4, 3, -2, 5];
            var fifths = fifthsByPc[major];
            // Pitch class 6 can be written with six sharps or six flats, and the spelling of the
            // tonic decides: "D#m" gives 6 and "Ebm" gives -6.
            if (major == 6 && flatSpelled)
            {
                fifths = -6;
            }
            for (var k = 0; k < Math.Abs(fifths); k++)
            {
                // Sharps are taken from the front of the order and flats from the back: 2 raises F
                // and C, -2 lowers B and E.
                var letter = fifths > 0 ? SharpOrder[k] : SharpOrder[6 - k];
                shift[letter - 'A'] = fifths > 0 ? 1 : -1;
            }
            return shift;
        }
    }
}
