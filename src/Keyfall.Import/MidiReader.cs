namespace Keyfall.Import;

/// <summary>
/// Reads a Standard MIDI File (format 0 or 1; format 2 is read like 1) into a <see cref="Score"/>:
/// note on/off pairs with running status, tempo changes and time signatures. In a format-1 file each
/// MTrk chunk is a track of its own, counted from 0; in a format-0 file the channels stand for tracks.
/// </summary>
public static class MidiReader
{
    public static Score Read(string path) => Read(File.ReadAllBytes(path), Path.GetFileName(path));

    public static Score Read(byte[] data, string name = "input")
    {
        if (data.Length < 14 || data[0] != 'M' || data[1] != 'T' || data[2] != 'h' || data[3] != 'd')
        {
            throw new SongImportException(name + " is not a MIDI file (no MThd header)");
        }
        var headerLength = (int)BigEndian(data, 4, 4);
        if (headerLength < 6 || 8 + headerLength > data.Length)
        {
            throw new SongImportException(name + ": the MIDI header is truncated");
        }
        var format = (int)BigEndian(data, 8, 2);
        var trackCount = (int)BigEndian(data, 10, 2);
        var division = (int)BigEndian(data, 12, 2);
        if ((division & 0x8000) != 0 || division == 0)
        {
            throw new SongImportException(name + ": SMPTE time division is not supported, only ticks per quarter note");
        }
        var score = new Score();
        var tempoTicks = new List<(long Tick, double Qpm)>();
        var meterTicks = new List<(long Tick, int Num, int Den)>();
        var notes = new List<(int Pitch, long On, long Off, int Track, int Velocity)>();
        var pos = 8 + headerLength;
        var track = 0;
        while (pos + 8 <= data.Length && track < trackCount)
        {
            var chunkLength = (int)BigEndian(data, pos + 4, 4);
            var isTrack = data[pos] == 'M' && data[pos + 1] == 'T' && data[pos + 2] == 'r' && data[pos + 3] == 'k';
            if (pos + 8 + (long)chunkLength > data.Length)
            {
                throw new SongImportException(name + ": track " + track + " is truncated");
            }
            if (isTrack)
            {
                if (chunkLength == 0)
                {
                    throw new SongImportException(name + ": track " + track + " has zero length");
                }
                ReadTrack(data, pos + 8, pos + 8 + chunkLength, format == 0 ? -1 : track, notes, tempoTicks, meterTicks, name);
                track++;
            }
            pos += 8 + chunkLength;
        }
        if (track == 0)
        {
            throw new SongImportException(name + ": the MIDI file has no tracks");
        }
        if (notes.Count == 0)
        {
            throw new SongImportException(name + ": the MIDI file has no notes");
        }
        foreach (var (tick, qpm) in tempoTicks.OrderBy(t => t.Tick))
        {
            score.Tempos.Add(((double)tick / division, qpm));
        }
        foreach (var (tick, num, den) in meterTicks.OrderBy(t => t.Tick))
        {
            score.Meters.Add(((double)tick / division, num, den));
        }
        foreach (var n in notes.OrderBy(n => n.On).ThenBy(n => n.Track).ThenBy(n => n.Pitch))
        {
            score.Notes.Add(new ScoreNote(n.Pitch, (double)n.On / division, (double)(n.Off - n.On) / division, n.Track, n.Velocity));
        }
        score.TrackCount = format == 0 ? 16 : track;
        return score;
    }

    private static void ReadTrack(byte[] data, int pos, int end, int track, List<(int, long, long, int, int)> notes,
        List<(long, double)> tempos, List<(long, int, int)> meters, string name)
    {
        long tick = 0;
        var status = 0;
        var open = new Dictionary<int, Queue<(long On, int Velocity)>>();
        void Close(int channel, int pitch)
        {
            if (open.TryGetValue(channel * 128 + pitch, out var queue) && queue.Count > 0)
            {
                var (on, velocity) = queue.Dequeue();
                notes.Add((pitch, on, tick, track < 0 ? channel : track, velocity));
            }
        }
        while (pos < end)
        {
            tick += ReadVarLen(data, ref pos, end, name);
            if (pos >= end)
            {
                break;
            }
            int b = data[pos];
            if (b >= 0x80)
            {
                pos++;
                if (b < 0xF0)
                {
                    status = b;
                }
            }
            else if (status == 0)
            {
                throw new SongImportException(name + ": a data byte without a status (corrupt track)");
            }
            else
            {
                b = status;
            }
            if (b == 0xFF)
            {
                var type = Need(data, ref pos, end, name);
                var length = (int)ReadVarLen(data, ref pos, end, name);
                if (pos + length > end)
                {
                    throw new SongImportException(name + ": a meta event runs past the end of its track");
                }
                if (type == 0x51 && length == 3)
                {
                    var microseconds = BigEndian(data, pos, 3);
                    if (microseconds > 0)
                    {
                        tempos.Add((tick, 60_000_000.0 / microseconds));
                    }
                }
                else if (type == 0x58 && length >= 2)
                {
                    meters.Add((tick, data[pos], 1 << Math.Min((int)data[pos + 1], 6)));
                }
                pos += length;
                if (type == 0x2F)
                {
                    break;
                }
                continue;
            }
            if (b == 0xF0 || b == 0xF7)
            {
                var length = (int)ReadVarLen(data, ref pos, end, name);
                pos += length;
                continue;
            }
            var channel = b & 0x0F;
            switch (b & 0xF0)
            {
                case 0x80:
                {
                    var pitch = Need(data, ref pos, end, name);
                    Need(data, ref pos, end, name);
                    Close(channel, pitch);
                    break;
                }
                case 0x90:
                {
                    var pitch = Need(data, ref pos, end, name);
                    var velocity = Need(data, ref pos, end, name);
                    if (velocity == 0)
                    {
                        Close(channel, pitch);
                    }
                    else
                    {
                        var key = channel * 128 + pitch;
                        if (!open.TryGetValue(key, out var queue))
                        {
                            open[key] = queue = new Queue<(long, int)>();
                        }
                        queue.Enqueue((tick, velocity));
                    }
                    break;
                }
                case 0xA0:
                case 0xB0:
                case 0xE0:
                    Need(data, ref pos, end, name);
                    Need(data, ref pos, end, name);
                    break;
                case 0xC0:
                case 0xD0:
                    Need(data, ref pos, end, name);
                    break;
                default:
                    throw new SongImportException(name + ": unknown MIDI event 0x" + b.ToString("X2"));
            }
        }
        // Notes never switched off end with their track.
        foreach (var (key, queue) in open)
        {
            while (queue.Count > 0)
            {
                var (on, velocity) = queue.Dequeue();
                notes.Add((key % 128, on, Math.Max(tick, on), track < 0 ? key / 128 : track, velocity));
            }
        }
    }

    private static int Need(byte[] data, ref int pos, int end, string name)
    {
        if (pos >= end)
        {
            throw new SongImportException(name + ": an event runs past the end of its track");
        }
        return data[pos++];
    }

    private static long ReadVarLen(byte[] data, ref int pos, int end, string name)
    {
        long value = 0;
        for (var i = 0; i < 4; i++)
        {
            var b = Need(data, ref pos, end, name);
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
        throw new SongImportException(name + ": a variable-length number is longer than four bytes");
    }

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
