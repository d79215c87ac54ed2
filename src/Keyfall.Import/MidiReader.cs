/*
 * Checks the header, then walks the chunks and hands each MTrk one to a TrackReader, which appends
 * to lists shared by all tracks, timed in ticks from the start of the track. Only after the last
 * chunk are those lists sorted and divided by the ticks per quarter note, which gives the beats a
 * Score holds. Inside a track a note-on waits in a queue until its note-off or the end of the
 * track. Errors are thrown as SongImportException from wherever they are found, so no half-read
 * score is returned.
 */
namespace Keyfall.Import;

/// <summary>
/// Reads a Standard MIDI File (format 0 or 1; format 2 is read like 1) into a <see cref="Score"/>:
/// note on/off pairs with running status, tempo changes and time signatures. In a format-1 file each
/// MTrk chunk is a track of its own, counted from 0; in a format-0 file the channels stand for tracks.
/// The first track's name is the title, and a text event such as "Composer: ..." names the composer.
/// Every length the file claims is checked against what is there, and a file beyond
/// <see cref="ImportLimits"/> is refused before it can cost more memory than its size.
/// </summary>
public static class MidiReader
{
    /// <summary>
    /// Matched at the start of the text, ignoring case. The space in "by " keeps a word such as
    /// "Bye" from matching.
    /// </summary>
    private static readonly string[] ComposerPrefixes = ["composer:", "composed by", "music by", "by "];

    public static Score Read(string path) => Read(File.ReadAllBytes(path), Path.GetFileName(path));

    public static Score Read(byte[] data, string name = "input")
    {
        if (data.Length < 4 || data[0] != 'M' || data[1] != 'T' || data[2] != 'h' || data[3] != 'd')
        {
            throw new SongImportException(ImportProblem.NotMusic, name + " is not a MIDI file (no MThd header)");
        }
        // A file under 14 bytes gives 0, which the next check refuses, so the fixed header fields
        // below are read only when present.
        var headerLength = data.Length < 14 ? 0 : BigEndian(data, 4, 4);
        if (headerLength < 6 || headerLength > data.Length - 8)
        {
            throw new SongImportException(ImportProblem.Truncated, name + ": the MIDI header is truncated");
        }
        var format = (int)BigEndian(data, 8, 2);
        var trackCount = (int)BigEndian(data, 10, 2);
        var division = (int)BigEndian(data, 12, 2);
        // Zero must stop here too, because ticks are divided by this number later.
        if ((division & 0x8000) != 0 || division == 0)
        {
            throw new SongImportException(ImportProblem.Unsupported, name + ": SMPTE time division is not supported, only ticks per quarter note");
        }
        var score = new Score();
        var tempoTicks = new List<(long Tick, double Qpm)>();
        var meterTicks = new List<(long Tick, int Num, int Den)>();
        var notes = new List<(int Pitch, long On, long Off, int Track, int Velocity)>();
        var texts = new Texts();
        // Uses the stated header length, so a header longer than six bytes is stepped over; with 6
        // the first chunk starts at byte 14.
        var pos = 8 + (int)headerLength;
        var track = 0;
        // Ends at the announced number of tracks or when no full chunk header is left. Bytes after
        // the last track are ignored, and fewer tracks than announced are accepted if there is at
        // least one.
        while (pos + 8 <= data.Length && track < trackCount)
        {
            var chunkLength = BigEndian(data, pos + 4, 4);
            var isTrack = data[pos] == 'M' && data[pos + 1] == 'T' && data[pos + 2] == 'r' && data[pos + 3] == 'k';
            // Compared as a long before the cast below: a four-byte length can exceed an int.
            // Chunks of other types are checked as well, since they are skipped by the same
            // length.
            if (chunkLength > data.Length - pos - 8)
            {
                throw new SongImportException(ImportProblem.Truncated, name + ": track " + track + " is truncated");
            }
            var end = pos + 8 + (int)chunkLength;
            if (isTrack)
            {
                if (chunkLength == 0)
                {
                    throw new SongImportException(ImportProblem.Damaged, name + ": track " + track + " has zero length");
                }
                // A track of -1 tells the reader to use each note's channel instead. The shared
                // note list also makes the note limit count across tracks.
                var reader = new TrackReader(data, pos + 8, end, format == 0 ? -1 : track, name, notes, tempoTicks, meterTicks, track == 0 ? texts : null);
                reader.Read();
                track++;
            }
            // Moves on by the chunk's length, wherever the reader stopped: an end-of-track event
            // may come before the last byte.
            pos = end;
        }
        if (track == 0)
        {
            throw new SongImportException(ImportProblem.Damaged, name + ": the MIDI file has no tracks");
        }
        if (notes.Count == 0)
        {
            throw new SongImportException(ImportProblem.NoNotes, name + ": the MIDI file has no notes");
        }
        var lastTick = 0L;
        foreach (var note in notes)
        {
            lastTick = Math.Max(lastTick, note.Off);
        }
        if (lastTick / (double)division > ImportLimits.MaxBeats)
        {
            throw new SongImportException(ImportProblem.TooLarge, name + ": the notes span " + lastTick / division + " beats, longer than any song");
        }
        // In a format-1 file a later track starts again at tick 0, so the list can jump back in
        // time. OrderBy is stable: of two tempos at one tick the later read stays last, and
        // Score.TempoAt picks that one.
        foreach (var (tick, qpm) in tempoTicks.OrderBy(t => t.Tick))
        {
            score.Tempos.Add(((double)tick / division, qpm));
        }
        foreach (var (tick, num, den) in meterTicks.OrderBy(t => t.Tick))
        {
            score.Meters.Add(((double)tick / division, num, den));
        }
        // Notes were added when they ended, not when they began. At 480 ticks per quarter note, a
        // note from tick 720 to 960 becomes start 1.5, length 0.5.
        foreach (var n in notes.OrderBy(n => n.On).ThenBy(n => n.Track).ThenBy(n => n.Pitch))
        {
            score.Notes.Add(new ScoreNote(n.Pitch, (double)n.On / division, (double)(n.Off - n.On) / division, n.Track, n.Velocity));
        }
        // Channels run from 0 to 15, so 16 covers any track number a format-0 note can carry,
        // silent channels included.
        score.TrackCount = format == 0 ? 16 : track;
        score.Title = texts.Title;
        score.Composer = texts.Composer;
        return score;
    }

    /// <summary>The title and composer the first track's meta events give.</summary>
    private sealed class Texts
    {
        public string Title = "";
        public string Composer = "";

        /// <summary>
        /// The first non-empty title and composer win. A prefix with nothing after it leaves the
        /// composer empty, so a later text can still supply it.
        /// </summary>
        public void Meta(int type, ReadOnlySpan<byte> bytes)
        {
            if (type == 0x03 && Title.Length == 0)
            {
                Title = MetaText.Read(bytes);
            }
            else if (type is 0x01 or 0x02 && Composer.Length == 0)
            {
                var text = MetaText.Read(bytes);
                foreach (var prefix in ComposerPrefixes)
                {
                    if (text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                    {
                        Composer = text[prefix.Length..].Trim();
                        break;
                    }
                }
            }
        }
    }

    /// <summary>One MTrk chunk's events: notes paired on and off (running status kept), tempos, meters, texts.</summary>
    private sealed class TrackReader(byte[] data, int pos, int end, int track, string name,
        List<(int, long, long, int, int)> notes, List<(long, double)> tempos, List<(long, int, int)> meters, Texts? texts)
    {
        /// <summary>
        /// Sounding notes by channel * 128 + pitch, oldest first, so one pitch struck again before
        /// its release keeps both starts.
        /// </summary>
        private readonly Dictionary<int, Queue<(long On, int Velocity)>> _open = new();
        private long _tick;
        /// <summary>
        /// Notes of this track still waiting for their end; they are not in the shared list yet but
        /// count towards the limit.
        /// </summary>
        private int _opened;

        public void Read()
        {
            var status = 0;
            while (pos < end)
            {
                _tick += ReadVarLen();
                // A delta time with no event after it ends the track without an error.
                if (pos >= end)
                {
                    break;
                }
                // Only looked at here: under running status this byte is already the first data
                // byte and must stay for Data to read.
                int b = data[pos];
                if (b >= 0x80)
                {
                    pos++;
                    // Meta and system-exclusive events leave the running status as it was. After
                    // 90 3C 40, the bytes 10 3C 00 are a delta of 16 and then another 0x90 event,
                    // whose velocity 0 ends the note.
                    if (b < 0xF0)
                    {
                        status = b;
                    }
                }
                else if (status == 0)
                {
                    throw new SongImportException(ImportProblem.Damaged, name + ": a data byte without a status (corrupt track)");
                }
                else
                {
                    b = status;
                }
                if (b == 0xFF)
                {
                    if (Meta())
                    {
                        break;
                    }
                    continue;
                }
                if (b == 0xF0 || b == 0xF7)
                {
                    Skip(ReadVarLen(), "a system-exclusive message");
                    continue;
                }
                Channel(b);
            }
            // Notes never switched off end with their track.
            foreach (var (key, queue) in _open)
            {
                while (queue.Count > 0)
                {
                    var (on, velocity) = queue.Dequeue();
                    // Undoes the key: 316 is pitch 60 (316 % 128) on channel 2 (316 / 128).
                    notes.Add((key % 128, on, Math.Max(_tick, on), track < 0 ? key / 128 : track, velocity));
                }
            }
        }

        /// <summary>A meta event; true at the end of the track.</summary>
        private bool Meta()
        {
            var type = Need();
            var length = ReadVarLen();
            var at = pos;
            // Skipping first proves that the whole body lies within the track, so the reads from
            // the saved position below stay inside it.
            Skip(length, "a meta event");
            if (type == 0x51 && length == 3)
            {
                var microseconds = BigEndian(data, at, 3);
                // Zero would give an infinite tempo, so it is ignored; 500,000 microseconds per
                // quarter note gives 120.
                if (microseconds > 0)
                {
                    tempos.Add((_tick, 60_000_000.0 / microseconds));
                }
            }
            else if (type == 0x58 && length >= 2)
            {
                // A time signature no bar can have (no beats, or more than a bar holds) only misplaces
                // bar lines: it is ignored, not the whole file.
                var numerator = data[at];
                // The file stores the power of two: 3 means 8, so 6/8 makes a bar of 6 * 4 / 8 = 3
                // beats. The cap at 6 (a 64th) keeps the shift in range.
                var denominator = 1 << Math.Min((int)data[at + 1], 6);
                if (ImportLimits.IsBarLength(numerator * 4.0 / denominator))
                {
                    meters.Add((_tick, numerator, denominator));
                }
            }
            else if (texts != null && type is >= 0x01 and <= 0x03)
            {
                texts.Meta(type, data.AsSpan(at, (int)length));
            }
            return type == 0x2F;
        }

        private void Channel(int status)
        {
            var channel = status & 0x0F;
            switch (status & 0xF0)
            {
                case 0x80:
                {
                    var pitch = Data();
                    // The release velocity is not used, but must be read to reach the next delta
                    // time.
                    Data();
                    Close(channel, pitch);
                    break;
                }
                case 0x90:
                {
                    var pitch = Data();
                    var velocity = Data();
                    if (velocity == 0)
                    {
                        Close(channel, pitch);
                    }
                    else
                    {
                        Open(channel, pitch, velocity);
                    }
                    break;
                }
                // These events do not affect the score, but their exact number of data bytes must
                // be consumed or all that follows is misread.
                case 0xA0:
                case 0xB0:
                case 0xE0:
                    Data();
                    Data();
                    break;
                case 0xC0:
                case 0xD0:
                    Data();
                    break;
                // Reached by 0xF1 to 0xFE except 0xF7, which have no place in a track here.
                default:
                    throw new SongImportException(ImportProblem.Damaged, name + ": unknown MIDI event 0x" + status.ToString("X2"));
            }
        }

        private void Open(int channel, int pitch, int velocity)
        {
            // Finished notes plus sounding ones, checked before queuing. Close moves a note from
            // one count to the other, so the sum stays right.
            if (notes.Count + ++_opened > ImportLimits.MaxNotes)
            {
                throw new SongImportException(ImportProblem.TooLarge, name + ": more than " + ImportLimits.MaxNotes + " notes");
            }
            var key = channel * 128 + pitch;
            if (!_open.TryGetValue(key, out var queue))
            {
                _open[key] = queue = new Queue<(long, int)>();
            }
            queue.Enqueue((_tick, velocity));
        }

        private void Close(int channel, int pitch)
        {
            // Pairs first on with first off: starts at 0 and 10 with ends at 20 and 30 give 0–20
            // and 10–30. A note-off with nothing sounding is ignored.
            if (_open.TryGetValue(channel * 128 + pitch, out var queue) && queue.Count > 0)
            {
                var (on, velocity) = queue.Dequeue();
                _opened--;
                notes.Add((pitch, on, _tick, track < 0 ? channel : track, velocity));
            }
        }

        private void Skip(long length, string what)
        {
            if (length > end - pos)
            {
                throw new SongImportException(ImportProblem.Truncated, name + ": " + what + " runs past the end of its track");
            }
            pos += (int)length;
        }

        private int Need()
        {
            // The bound is the track's end, not the file's, so a broken event cannot read into the
            // next chunk.
            if (pos >= end)
            {
                throw new SongImportException(ImportProblem.Truncated, name + ": an event runs past the end of its track");
            }
            return data[pos++];
        }

        /// <summary>A data byte of a channel message; a byte with the top bit set there means the track is corrupt.</summary>
        private int Data()
        {
            var value = Need();
            if (value >= 0x80)
            {
                throw new SongImportException(ImportProblem.Damaged, name + ": a status byte where a note or value belongs (corrupt track)");
            }
            return value;
        }

        /// <summary>
        /// Seven bits per byte, highest first, with the top bit set on all but the last: 81 48
        /// gives 1 * 128 + 72 = 200.
        /// </summary>
        private long ReadVarLen()
        {
            long value = 0;
            for (var i = 0; i < 4; i++)
            {
                var b = Need();
                value = (value << 7) | (long)(b & 0x7F);
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }
            throw new SongImportException(ImportProblem.Damaged, name + ": a variable-length number is longer than four bytes");
        }
    }

    /// <summary>
    /// The caller must make sure the bytes exist. A long keeps a four-byte value with its top bit
    /// set positive.
    /// </summary>
    private static long BigEndian(byte[] data, int pos, int count)
    {
        long value = 0;
        for (var i = 0; i < count; i++)
        {
            value = (value << 8) | data[pos + i];
        }
        return value;
    }
}
