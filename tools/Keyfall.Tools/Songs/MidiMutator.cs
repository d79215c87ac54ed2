/*
 * Produces a damaged file from a good one by applying one to three random steps, some blind to the
 * format and some aimed at MIDI fields. Mutate works on its own copy and passes it through Step,
 * which draws one kind of damage at a time. Damage to tracks goes through Split and Join, which
 * take the file apart into chunks and write it back. Every choice comes from the one seeded
 * generator, so adding, removing or reordering a draw changes the files that existing seeds give,
 * and a second Mutate call on the same instance continues the sequence.
 */
namespace Keyfall.Tools.Songs;

/// <summary>
/// Spoils good MIDI files the way damaged or hostile ones come: flipped and overwritten bytes, cut
/// and spliced ranges, and, knowing the file's chunks, the fields a reader trusts most (chunk and
/// header lengths, track count, time division, time signatures, tempos, delta times, copied tracks).
/// The same seed always gives the same file.
/// </summary>
public sealed class MidiMutator(int seed)
{
    /// <summary>
    /// Includes both sides of the signed limit: 0x7FFFFFFF is the largest int, and 0x80000000 turns
    /// negative if a reader casts it to one.
    /// </summary>
    private static readonly uint[] LengthValues = [0, 1, 5, 6, 0x7FFFFFFF, 0x80000000, 0xFFFFFFF8, 0xFFFFFFFF, 0xFFFF];
    /// <summary>
    /// 0x7F and 0x80 lie on either side of the top bit, which in MIDI separates data bytes from
    /// status bytes and marks a continued variable-length number.
    /// </summary>
    private static readonly byte[] ByteValues = [0, 1, 0x7F, 0x80, 0xFF];

    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] file, byte[] other)
    {
        var bytes = file.ToList();
        var steps = 1 + _random.Next(3);
        // A step may cut the file to nothing, and later steps index into it, so the loop stops
        // once it is empty.
        for (var i = 0; i < steps && bytes.Count > 0; i++)
        {
            bytes = Step(bytes, other);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Expects at least one byte. Some steps change the list in place and others return a new one,
    /// so the caller must go on with the result. A step that finds nothing to work on returns the
    /// bytes unchanged.
    /// </summary>
    private List<byte> Step(List<byte> bytes, byte[] other)
    {
        switch (_random.Next(13))
        {
            case 0:
                for (var n = 1 + _random.Next(8); n > 0; n--)
                {
                    // Positions can repeat, so a second flip of the same bit undoes the first.
                    bytes[_random.Next(bytes.Count)] ^= (byte)(1 << _random.Next(8));
                }
                return bytes;
            case 1:
                for (var n = 1 + _random.Next(4); n > 0; n--)
                {
                    bytes[_random.Next(bytes.Count)] = ByteValues[_random.Next(ByteValues.Length)];
                }
                return bytes;
            case 2:
                // Keeps between zero and Count - 1 bytes, so at least the last byte is lost.
                return bytes.Take(_random.Next(bytes.Count)).ToList();
            case 3:
            {
                var at = _random.Next(bytes.Count);
                // Removes up to 64 bytes, limited to what remains after the start: at position 95
                // of 100, no more than 5 go.
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(64)));
                return bytes;
            }
            case 4:
            {
                var at = _random.Next(bytes.Count);
                var from = _random.Next(other.Length);
                bytes.InsertRange(at, other.Skip(from).Take(1 + _random.Next(256)));
                return bytes;
            }
            case 5:
                return WithChunks(bytes, chunks => SetLength(chunks[_random.Next(chunks.Count)]));
            case 6:
                return Header(bytes);
            case 7:
                // Matches the start of a time signature event; the offset of 3 or 4 hits its
                // numerator or the power of two for its denominator.
                return Patch(bytes, [0xFF, 0x58, 0x04], at => bytes[at + 3 + _random.Next(2)] = ByteValues[_random.Next(ByteValues.Length)]);
            case 8:
                return Patch(bytes, [0xFF, 0x51, 0x03], at =>
                {
                    // The tempo is a 24-bit count of microseconds per quarter note, so these are
                    // its two smallest values and its largest, 16,777,215, or about 3.6 beats per
                    // minute.
                    var value = _random.Next(3) switch { 0 => 0, 1 => 1, _ => 0xFFFFFF };
                    bytes[at + 3] = (byte)(value >> 16);
                    bytes[at + 4] = (byte)(value >> 8);
                    bytes[at + 5] = (byte)value;
                });
            case 9:
                return WithChunks(bytes, chunks => InsertEvents(chunks[_random.Next(chunks.Count)], HugeDeltaNote()));
            case 10:
                return WithChunks(bytes, chunks => InsertEvents(chunks[_random.Next(chunks.Count)], RandomEvents()));
            case 11:
                return CopyTracks(bytes);
            default:
            {
                var at = _random.Next(bytes.Count);
                var noise = new byte[1 + _random.Next(32)];
                _random.NextBytes(noise);
                bytes.InsertRange(at, noise);
                return bytes;
            }
        }
    }

    /// <summary>A chunk as written: its four-letter type, the length field it claims and its body.</summary>
    private sealed class Chunk
    {
        public byte[] Type = [];
        /// <summary>
        /// When null, Join writes the body's real size, so inserted events stay inside the chunk.
        /// SetLength fills it to make the field disagree with the body.
        /// </summary>
        public uint? ClaimedLength;
        public List<byte> Body = new();
    }

    /// <summary>The file's chunks after the header; false when the file does not split into them.</summary>
    private static bool Split(List<byte> bytes, out List<byte> header, out List<Chunk> chunks)
    {
        header = new List<byte>();
        chunks = new List<Chunk>();
        if (bytes.Count < 14)
        {
            return false;
        }
        // The claimed length is capped at the bytes present, which also keeps the cast to int in
        // range. A claim below 6 gives a header shorter than 14 bytes, which CopyTracks has to
        // check for.
        var headerEnd = 8 + (int)Math.Min(BigEndian(bytes, 4), (uint)(bytes.Count - 8));
        header = bytes.Take(headerEnd).ToList();
        var pos = headerEnd;
        while (pos + 8 <= bytes.Count)
        {
            // A length that runs past the end is cut to the bytes left, so a file damaged by an
            // earlier step still splits. Join then writes the cut size, and a tail of fewer than 8
            // bytes is dropped.
            var length = (int)Math.Min(BigEndian(bytes, pos + 4), (uint)(bytes.Count - pos - 8));
            chunks.Add(new Chunk { Type = bytes.Skip(pos).Take(4).ToArray(), Body = bytes.Skip(pos + 8).Take(length).ToList() });
            pos += 8 + length;
        }
        return chunks.Count > 0;
    }

    private static List<byte> Join(List<byte> header, List<Chunk> chunks)
    {
        var file = new List<byte>(header);
        foreach (var chunk in chunks)
        {
            file.AddRange(chunk.Type);
            var length = chunk.ClaimedLength ?? (uint)chunk.Body.Count;
            file.AddRange([(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length]);
            file.AddRange(chunk.Body);
        }
        return file;
    }

    private static List<byte> WithChunks(List<byte> bytes, Action<List<Chunk>> change)
    {
        if (!Split(bytes, out var header, out var chunks))
        {
            return bytes;
        }
        change(chunks);
        return Join(header, chunks);
    }

    /// <summary>
    /// One time in three the length is any non-negative int, otherwise a value from the table. The
    /// body stays as it is.
    /// </summary>
    private void SetLength(Chunk chunk) =>
        chunk.ClaimedLength = _random.Next(3) == 0 ? (uint)_random.Next() : LengthValues[_random.Next(LengthValues.Length)];

    private List<byte> Header(List<byte> bytes)
    {
        // The fields changed below end at byte 13: length in 4 to 7, format in 8 and 9, track
        // count in 10 and 11, time division in 12 and 13.
        if (bytes.Count < 14)
        {
            return bytes;
        }
        switch (_random.Next(4))
        {
            case 0:
                var length = LengthValues[_random.Next(LengthValues.Length)];
                for (var i = 0; i < 4; i++)
                {
                    // Writes the highest byte first, as MIDI stores numbers: 0x7FFFFFFF becomes 7F
                    // FF FF FF.
                    bytes[4 + i] = (byte)(length >> (24 - 8 * i));
                }
                break;
            case 1:
                bytes[9] = (byte)_random.Next(4);
                bytes[8] = 0;
                break;
            case 2:
                bytes[10] = ByteValues[_random.Next(ByteValues.Length)];
                bytes[11] = ByteValues[_random.Next(ByteValues.Length)];
                break;
            default:
                bytes[12] = ByteValues[_random.Next(ByteValues.Length)];
                bytes[13] = ByteValues[_random.Next(ByteValues.Length)];
                break;
        }
        return bytes;
    }

    /// <summary>Changes one occurrence of a byte pattern (a meta event's start), if the file has one.</summary>
    private List<byte> Patch(List<byte> bytes, byte[] pattern, Action<int> change)
    {
        var places = new List<int>();
        // Leaves room for three bytes after the three-byte pattern, so the callbacks can write up
        // to offset 5 without running off the end.
        for (var i = 0; i + pattern.Length + 3 <= bytes.Count; i++)
        {
            if (bytes[i] == pattern[0] && bytes[i + 1] == pattern[1] && bytes[i + 2] == pattern[2])
            {
                places.Add(i);
            }
        }
        if (places.Count > 0)
        {
            change(places[_random.Next(places.Count)]);
        }
        return bytes;
    }

    /// <summary>
    /// The upper bound of Count + 1 allows appending and also serves an empty body. The place is a
    /// byte offset, so the events may land in the middle of another event.
    /// </summary>
    private void InsertEvents(Chunk chunk, byte[] events) => chunk.Body.InsertRange(_random.Next(chunk.Body.Count + 1), events);

    private byte[] HugeDeltaNote()
    {
        var pitch = (byte)_random.Next(128);
        // A note-on and its note-off, each after the delta 8F FF FF 7F. With seven bits taken from
        // each byte, that is 33,554,431 ticks.
        return [0x8F, 0xFF, 0xFF, 0x7F, 0x90, pitch, 0x40, 0x8F, 0xFF, 0xFF, 0x7F, 0x80, pitch, 0];
    }

    private byte[] RandomEvents()
    {
        var events = new List<byte>();
        for (var n = 1 + _random.Next(20); n > 0; n--)
        {
            // Each group is a one-byte delta, a status byte and two data bytes. Some statuses take
            // fewer: after C0, a program change, the fourth byte is read as the next delta, so the
            // reader falls out of step with the groups.
            events.Add((byte)_random.Next(0x80));
            events.Add((byte)(0x80 + _random.Next(0x80)));
            events.Add((byte)_random.Next(0x80));
            events.Add((byte)_random.Next(0x80));
        }
        return events.ToArray();
    }

    /// <summary>Copies of one track, as an orchestral file has many voices of equal size, with the header's count to match.</summary>
    private List<byte> CopyTracks(List<byte> bytes)
    {
        if (!Split(bytes, out var header, out var chunks) || header.Count < 14)
        {
            return bytes;
        }
        var copied = chunks[_random.Next(chunks.Count)];
        var copies = 2 + _random.Next(14);
        for (var i = 0; i < copies; i++)
        {
            // The body is copied so that the tracks do not share a list; the type array is shared,
            // as nothing here writes to it.
            chunks.Add(new Chunk { Type = copied.Type, Body = new List<byte>(copied.Body) });
        }
        // Counts the chunks after the header, whatever their type, as a 16-bit number: 300 is
        // written as 01 2C.
        header[10] = (byte)(chunks.Count >> 8);
        header[11] = (byte)chunks.Count;
        return Join(header, chunks);
    }

    /// <summary>
    /// Needs four bytes from pos on. A top byte of 0x80 or more makes the int negative, and the
    /// cast to uint brings back the intended value; 00 00 01 02 gives 258.
    /// </summary>
    private static uint BigEndian(List<byte> bytes, int pos) =>
        (uint)(bytes[pos] << 24 | bytes[pos + 1] << 16 | bytes[pos + 2] << 8 | bytes[pos + 3]);
}
