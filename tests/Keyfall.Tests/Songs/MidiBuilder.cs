/*
 * Builds Standard MIDI File bytes in memory from events given in beats. Track hands a TrackWriter
 * to the caller, whose calls append tick-stamped events to that track's list; nothing is encoded
 * until Build sorts the events, turns absolute ticks into deltas and writes the header and track
 * chunks. Save is Build with running status on, written to disk. Build leaves the collected events
 * unchanged, so one builder can be encoded both ways.
 */
namespace Keyfall.Tests.Songs;

/// <summary>Writes small Standard MIDI Files for the importer tests; times are in beats.</summary>
internal sealed class MidiBuilder(int ticksPerBeat = 480, int format = 1)
{
    /// <summary>
    /// Order breaks ties within a tick: 0 for meta events, 1 for note ends, 2 for note starts.
    /// </summary>
    private readonly List<List<(long Tick, int Order, byte[] Data)>> _tracks = new();

    public MidiBuilder Track(Action<TrackWriter> fill)
    {
        var events = new List<(long, int, byte[])>();
        fill(new TrackWriter(events, ticksPerBeat));
        _tracks.Add(events);
        return this;
    }

    public byte[] Build(bool runningStatus = true)
    {
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange(BigEndian(6, 4));
        file.AddRange(BigEndian(format, 2));
        file.AddRange(BigEndian(_tracks.Count, 2));
        file.AddRange(BigEndian(ticksPerBeat, 2));
        foreach (var events in _tracks)
        {
            var body = new List<byte>();
            long at = 0;
            // The channel status byte last written in this track, or -1 when the next event must
            // carry its own.
            var status = -1;
            // The sort is stable, so events with equal tick and order keep the order in which they
            // were added.
            foreach (var (tick, _, data) in events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
            {
                body.AddRange(VarLen(tick - at));
                at = tick;
                if (runningStatus && data[0] < 0xF0 && data[0] == status)
                {
                    body.AddRange(data.Skip(1));
                }
                else
                {
                    body.AddRange(data);
                    // A meta event cancels running status, so the next note writes its status byte
                    // even if it matches the one before the meta event.
                    status = data[0] < 0xF0 ? data[0] : -1;
                }
            }
            // End-of-track meta event, at delta 0 after the last event; the chunk length written
            // next counts these four bytes.
            body.AddRange(new byte[] { 0, 0xFF, 0x2F, 0 });
            file.AddRange("MTrk"u8.ToArray());
            file.AddRange(BigEndian(body.Count, 4));
            file.AddRange(body);
        }
        return file.ToArray();
    }

    public string Save(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, Build());
        return path;
    }

    internal sealed class TrackWriter(List<(long, int, byte[])> events, int ticksPerBeat)
    {
        private long Tick(double beat) => (long)Math.Round(beat * ticksPerBeat);

        public TrackWriter Tempo(double beat, int quarterBpm)
        {
            // Integer division drops the fraction: 90 gives 666,666 microseconds, which reads back
            // as about 90.00009. The value must fit three bytes, so quarterBpm has to be at least
            // 4.
            var micro = 60_000_000 / quarterBpm;
            events.Add((Tick(beat), 0, new byte[] { 0xFF, 0x51, 3, (byte)(micro >> 16), (byte)(micro >> 8), (byte)micro }));
            return this;
        }

        /// <summary>A text meta event at the start (0x01 text, 0x02 copyright, 0x03 track name).</summary>
        public TrackWriter Text(int type, string text) => Text(type, System.Text.Encoding.UTF8.GetBytes(text));

        public TrackWriter Text(int type, byte[] text)
        {
            // The length takes a single byte, so text is limited to 127 bytes, the largest
            // one-byte variable-length number.
            events.Add((0, 0, [0xFF, (byte)type, (byte)text.Length, .. text]));
            return this;
        }

        /// <summary>
        /// The denominator is given as a power of two: 2 means 4, 3 means 8.
        /// </summary>
        public TrackWriter Meter(double beat, int numerator, int denominatorPower)
        {
            events.Add((Tick(beat), 0, new byte[] { 0xFF, 0x58, 4, (byte)numerator, (byte)denominatorPower, 24, 8 }));
            return this;
        }

        /// <summary>A note; its end is a note-on with velocity 0, as many files write it.</summary>
        public TrackWriter Note(int pitch, double beat, double beats, int channel = 0)
        {
            // Ends sort before starts on the same tick, so a repeated pitch is closed before it
            // sounds again. This needs beats to be long enough to round to at least one tick.
            events.Add((Tick(beat + beats), 1, new byte[] { (byte)(0x90 | channel), (byte)pitch, 0 }));
            events.Add((Tick(beat), 2, new byte[] { (byte)(0x90 | channel), (byte)pitch, 90 }));
            return this;
        }

        public TrackWriter Notes(IEnumerable<(int Pitch, double Beat, double Beats)> notes, int channel = 0)
        {
            foreach (var (pitch, beat, beats) in notes)
            {
                Note(pitch, beat, beats, channel);
            }
            return this;
        }
    }

    /// <summary>
    /// Most significant byte first: 480 in two bytes is 0x01, 0xE0.
    /// </summary>
    private static byte[] BigEndian(long value, int count) => Enumerable.Range(0, count).Select(i => (byte)(value >> (8 * (count - 1 - i)))).ToArray();

    /// <summary>
    /// Seven bits per byte, built from the low end, with the top bit set on all but the last byte:
    /// 480 becomes 0x83, 0x60, and 0 stays a single 0 byte.
    /// </summary>
    private static byte[] VarLen(long value)
    {
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        while ((value >>= 7) > 0)
        {
            bytes.Insert(0, (byte)((value & 0x7F) | 0x80));
        }
        return bytes.ToArray();
    }
}
