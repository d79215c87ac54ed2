using System.Text.Json.Nodes;

namespace Keyfall.Tools.Fuzz;

/// <summary>
/// Makes a hostile song file from a good one: one to three changes drawn from what breaks charts
/// (tempos of 0 or below, numbers out of range or not finite, names that are no clip names or not
/// valid text, three heads in a slot, tiles over tiles, heads outside the song, wrong JSON types,
/// missing parts), or a cut, a flipped byte or garbage in the text itself. The same seed gives the same file.
/// </summary>
public sealed class SongMutator(int seed)
{
    /// <summary>Stands for a lone UTF-16 surrogate, which no JSON writer writes: swapped for its escape in the text.</summary>
    private const string LoneSurrogate = "@@lone-surrogate@@";

    private static readonly string[] Tempos = ["0,160", "-120,160", "120,0", "120", "", "1e40,160", "99999999999,5", "abc,def", "120,160,200", "1\n2", "2147483647,2147483647", "1,1"];
    private static readonly string[] Steps = ["0,0", "-50,-10", "20,-10", "-1000,5", "1000000,5", "10", "2147483647,2147483647"];
    private static readonly JsonNode?[] Numbers = [0, -1, -0.25, 0.1, 1e-9, 0.7, 100, 3599.75, 3600.5, 1e12, 1e40, 1e308, -1e308, "NaN", "Infinity", "-Infinity", "1e999", "abc", null, true];
    private static readonly JsonNode?[] Names = [LoneSurrogate, "C" + LoneSurrogate + "4", "C0", "D0", "F0", "T-1", "", "../../x", "C4\n", "C4/..", new string('A', 100), "0", "-1", 42, null, "\u00e9"];

    private readonly Random _random = new(seed);

    public string Mutate(string song)
    {
        if (_random.Next(8) == 0)
        {
            return MutateText(song);
        }
        var root = JsonNode.Parse(song)!.AsObject();
        var steps = 1 + _random.Next(3);
        for (var i = 0; i < steps; i++)
        {
            Step(root);
        }
        return root.ToJsonString().Replace(LoneSurrogate, "\\ud800", StringComparison.Ordinal);
    }

    private void Step(JsonObject root)
    {
        var header = root["header"] as JsonObject;
        var track = (root["tracks"] as JsonArray)?.FirstOrDefault() as JsonObject;
        var notes = track?["notes"] as JsonArray;
        switch (_random.Next(12))
        {
            case 0 when header != null:
                header["bpm"] = _random.Next(5) == 0 ? Pick(Numbers)?.DeepClone() : Pick(Tempos);
                break;
            case 1 when header != null:
                header["PPQ"] = Pick(Steps);
                break;
            case 2 when track != null:
                track["duration"] = Pick(Numbers)?.DeepClone();
                break;
            case 3 when notes is { Count: > 0 }:
                Note(notes)["time"] = _random.Next(3) == 0 ? Shifted(Note(notes), "time") : Pick(Numbers)?.DeepClone();
                break;
            case 4 when notes is { Count: > 0 }:
                Head(notes)["duration"] = Pick(Numbers)?.DeepClone();
                break;
            case 5 when notes is { Count: > 0 }:
                Note(notes)["name"] = Pick(Names)?.DeepClone();
                break;
            case 6 when notes is { Count: > 0 }:
                // Two or three more heads in the slot of one: the lanes of a row can then run out.
                var head = Head(notes);
                var at = notes.IndexOf(head);
                for (var k = 1 + _random.Next(3); k > 0; k--)
                {
                    notes.Insert(at, head.DeepClone());
                }
                break;
            case 7 when notes is { Count: > 0 }:
                // A head inside a long tile, or a long tile over the next tiles.
                Head(notes)["duration"] = 0.25 * (2 + _random.Next(12));
                break;
            case 8 when notes is { Count: > 1 }:
                var from = _random.Next(notes.Count);
                var length = Math.Min(notes.Count - from, 1 + _random.Next(40));
                var cut = notes.Skip(from).Take(length).Select(n => n?.DeepClone()).ToList();
                for (var k = 0; k < length; k++)
                {
                    notes.RemoveAt(from);
                }
                if (_random.Next(2) == 0)
                {
                    // Out of file order: the same notes put back the other way round.
                    cut.Reverse();
                    for (var k = 0; k < cut.Count; k++)
                    {
                        notes.Insert(from + k, cut[k]);
                    }
                }
                break;
            case 9 when track != null:
                (root["tracks"] as JsonArray)!.Add(track.DeepClone());
                break;
            case 10:
                var part = new[] { "header", "tracks" }[_random.Next(2)];
                root[part] = _random.Next(2) == 0 ? null : Pick<JsonNode?>([new JsonArray(), new JsonObject(), 5, "x"])?.DeepClone();
                break;
            default:
                if (notes is { Count: > 0 })
                {
                    notes[_random.Next(notes.Count)] = Pick<JsonNode?>([null, 1, "C4", new JsonArray(), new JsonObject()])?.DeepClone();
                }
                break;
        }
    }

    private string MutateText(string song)
    {
        var text = song.ToCharArray().ToList();
        switch (_random.Next(4))
        {
            case 0:
                return song[.._random.Next(song.Length)];
            case 1:
                text[_random.Next(text.Count)] = (char)_random.Next(32, 127);
                return new string(text.ToArray());
            case 2:
                return song.Insert(_random.Next(song.Length), Pick(["{", "]", "\"", ",,", "\\", "\u0000", "/* */", "1e400"]));
            default:
                // Nesting far deeper than a song file has.
                return song.Insert(song.IndexOf('[', StringComparison.Ordinal) + 1, new string('[', 200) + new string(']', 200) + ",");
        }
    }

    private JsonObject Note(JsonArray notes) => notes[_random.Next(notes.Count)] as JsonObject ?? new JsonObject();

    /// <summary>A head note (name ending in 0) of the track, or any note when none can be found quickly.</summary>
    private JsonObject Head(JsonArray notes)
    {
        for (var tries = 0; tries < 32; tries++)
        {
            if (notes[_random.Next(notes.Count)] is JsonObject note && note["name"] is JsonValue name && name.TryGetValue<string>(out var text) && text.EndsWith('0'))
            {
                return note;
            }
        }
        return Note(notes);
    }

    /// <summary>A time moved off its slot by a little, far past the song, or before it.</summary>
    private JsonNode Shifted(JsonObject note, string field)
    {
        var value = note[field] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;
        var shifts = new[] { 0.1, 0.01, -0.3, 1000, -value - 1 };
        return JsonValue.Create(value + shifts[_random.Next(shifts.Length)]);
    }

    private T Pick<T>(T[] values) => values[_random.Next(values.Length)];
}
