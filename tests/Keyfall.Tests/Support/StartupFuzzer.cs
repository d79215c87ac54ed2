/*
 * Makes repeatable damage for start-up tests: one seeded generator picks the kind of damage and
 * the place, and the public methods write the result to disk and describe it. JSON damage is done
 * either on the raw text or on a parsed tree, where a walk lists the places that can be changed
 * and one of them is replaced, removed or resized. Settings files are SQLite databases, damaged as
 * raw bytes or through SQL. As the draws share one sequence, the same seed gives the same damage
 * only if the calls and their inputs come in the same order.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Keyfall.Tests.Support;

/// <summary>
/// Damages the files the game reads at start the ways files get damaged: a value of the wrong type or
/// null, huge and non-finite numbers, arrays of the wrong length, members gone, deep nesting, cut-off
/// and overwritten bytes, an empty file and a file far too big. Each call says what it did.
/// </summary>
public sealed class StartupFuzzer
{
    /// <summary>Past the size any file the game reads may have.</summary>
    public const int HugeFileBytes = 100 * 1024 * 1024;

    /// <summary>
    /// Adding, removing or reordering a draw anywhere changes the damage that later calls make for
    /// a given seed.
    /// </summary>
    private readonly Random _random;

    public StartupFuzzer(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>Writes a damaged copy of a JSON file's text to <paramref name="path"/>; returns what was done.</summary>
    public string DamageJson(string original, string path, bool allowHuge)
    {
        // The upper bound is exclusive: 13 allows kinds 0 to 12, and 12 leaves out the huge file.
        var kind = _random.Next(allowHuge ? 13 : 12);
        if (kind == 12)
        {
            WriteHuge(path);
            return "a file of 100 MB";
        }
        switch (kind)
        {
            case 0:
                // The length is an exclusive bound, so at least one character is lost from a text
                // that is not empty.
                File.WriteAllText(path, original[.._random.Next(original.Length)]);
                return "cut short";
            case 1:
                var bytes = Encoding.UTF8.GetBytes(original);
                // The limit is drawn again before each pass, so between 1 and 8 bytes are written
                // and small counts are likelier. The same position may be hit twice.
                for (var i = 0; i < 1 + _random.Next(8); i++)
                {
                    bytes[_random.Next(bytes.Length)] = (byte)_random.Next(256);
                }
                File.WriteAllBytes(path, bytes);
                return "bytes overwritten";
            case 2:
                File.WriteAllText(path, _random.Next(2) == 0 ? "" : "   \n");
                return "empty";
            case 3:
                // Brackets are balanced, so only the depth is unusual, not the syntax.
                File.WriteAllText(path, new string('[', 5000) + new string(']', 5000));
                return "nested 5000 deep";
        }
        // The remaining kinds edit a tree, so the original must parse. Comments and trailing
        // commas are accepted here and are gone from the damaged copy, which is written from the
        // tree.
        var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var (parent, key, index) = PickPlace(root!);
        string what;
        JsonNode? replacement;
        switch (kind)
        {
            case 4:
                replacement = null;
                what = "null";
                break;
            case 5:
                (replacement, what) = _random.Next(5) switch
                {
                    0 => ((JsonNode?)JsonValue.Create("x"), "a text"),
                    1 => (JsonValue.Create(7), "a number"),
                    2 => (JsonValue.Create(true), "true"),
                    3 => (new JsonObject(), "an object"),
                    _ => (new JsonArray(), "an empty array"),
                };
                break;
            case 6:
                (replacement, what) = _random.Next(4) switch
                {
                    0 => ((JsonNode?)JsonValue.Create(1e300), "1e300"),
                    1 => (JsonValue.Create(-1e300), "-1e300"),
                    2 => (JsonValue.Create(2147483648L), "2147483648"),
                    _ => (JsonValue.Create(-2147483649L), "-2147483649"),
                };
                break;
            // A JSON tree cannot be written with a non-finite number in it, so a marker text holds
            // the place until the tree has become text; the marker is then replaced together with
            // its quotes.
            case 7:
                // Not finite: written as the bare words some writers produce.
                replacement = JsonValue.Create("@@NONFINITE@@");
                what = "NaN or Infinity";
                break;
            case 8:
                replacement = JsonValue.Create(new string('x', 100_000));
                what = "a text of 100 000 characters";
                break;
            case 9:
                // Only an object member can be removed here; an array element becomes null
                // instead, which keeps the array's length.
                if (parent is JsonObject members && key != null)
                {
                    members.Remove(key);
                    File.WriteAllText(path, root!.ToJsonString());
                    return "member " + key + " removed";
                }
                replacement = null;
                what = "null";
                break;
            case 10:
                // Picks its own array and writes the file itself, so the place chosen above goes
                // unused, though its draw has been spent.
                return ResizeArray(root!, path);
            default:
                replacement = JsonValue.Create(-1);
                what = "-1";
                break;
        }
        // Does nothing when the tree had no place to change, as with a bare number or an empty
        // object at the root.
        Put(parent, key, index, replacement);
        // The draw between the two words is made for each kind that gets this far, not only for
        // the marker, and so counts in the sequence.
        var text = root!.ToJsonString().Replace("\"@@NONFINITE@@\"", _random.Next(2) == 0 ? "NaN" : "-Infinity", StringComparison.Ordinal);
        File.WriteAllText(path, text);
        // Names the member or the array position, as in "null at Price" or "-1 at [3]".
        return what + " at " + (key ?? "[" + index + "]");
    }

    /// <summary>Writes a damaged copy of a plain text file.</summary>
    public string DamageText(string original, string path)
    {
        switch (_random.Next(4))
        {
            case 0:
                File.WriteAllText(path, "");
                return "empty";
            case 1:
                // With one added to the bound the cut may fall at the very end and leave the text
                // whole; it also lets an empty original through.
                File.WriteAllText(path, original[.._random.Next(original.Length + 1)]);
                return "cut short";
            case 2:
                var garbage = new byte[1 + _random.Next(4096)];
                _random.NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                return "random bytes";
            default:
                File.WriteAllText(path, new string('9', 100_000));
                return "a line of 100 000 characters";
        }
    }

    /// <summary>Damages one stored value of a settings file in place, or the file itself; returns what was done and the key touched, if one.</summary>
    public (string What, string? Key) DamageStore(string path, IReadOnlyList<string> keys)
    {
        // Kinds 0 and 1 damage the file as bytes and report no key; 2 to 7 change one row through
        // SQL, so they need a readable database with a settings table and at least one key.
        var kind = _random.Next(8);
        if (kind == 0)
        {
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[.._random.Next(bytes.Length)]);
            return ("file cut short", null);
        }
        if (kind == 1)
        {
            var bytes = File.ReadAllBytes(path);
            for (var i = 0; i < 16; i++)
            {
                bytes[_random.Next(bytes.Length)] = (byte)_random.Next(256);
            }
            File.WriteAllBytes(path, bytes);
            return ("bytes overwritten", null);
        }
        var key = keys[_random.Next(keys.Count)];
        // Without pooling, disposing the connection really closes the file, so the caller can
        // open, damage or delete it next.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // Halving uses whole-number division: a value of 5 characters keeps 2. The last case first
        // rebuilds the table with plain columns, so that no constraint of the old table can refuse
        // the NULL. A key without a row changes nothing, but is still reported.
        var (sql, what) = kind switch
        {
            2 => ("UPDATE settings SET value = 'abc' WHERE key = $k;", "a text"),
            3 => ("UPDATE settings SET value = '99999999999999999999' WHERE key = $k;", "a number too big"),
            4 => ("UPDATE settings SET value = 'NaN' WHERE key = $k;", "NaN"),
            5 => ("UPDATE settings SET value = substr(value, 1, length(value) / 2) WHERE key = $k;", "half the value"),
            6 => ("UPDATE settings SET value = value || ',7,7,7' WHERE key = $k;", "more entries"),
            _ => ("CREATE TABLE loose AS SELECT * FROM settings; DROP TABLE settings; CREATE TABLE settings (key TEXT, value TEXT); INSERT INTO settings SELECT * FROM loose; DROP TABLE loose; UPDATE settings SET value = NULL WHERE key = $k;", "NULL"),
        };
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$k", key);
        command.ExecuteNonQuery();
        return (what + " in " + key, key);
    }

    /// <summary>
    /// Writes only the opening of a JSON object and then sets the length, so the file reaches
    /// 104,857,600 bytes without that much data being built in memory.
    /// </summary>
    private static void WriteHuge(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write("{\"dataArray\":["u8);
        file.SetLength(HugeFileBytes);
    }

    /// <summary>
    /// Only arrays with elements are candidates, because lengthening copies the first element and
    /// shortening needs one to remove. A tree without such an array is written back unchanged in
    /// meaning.
    /// </summary>
    private string ResizeArray(JsonNode root, string path)
    {
        var arrays = new List<JsonArray>();
        Collect(root, node =>
        {
            if (node is JsonArray { Count: > 0 } array)
            {
                arrays.Add(array);
            }
        });
        if (arrays.Count == 0)
        {
            File.WriteAllText(path, root.ToJsonString());
            return "no array to resize";
        }
        var chosen = arrays[_random.Next(arrays.Count)];
        string what;
        if (_random.Next(2) == 0)
        {
            // Between one and all elements go, taken from the end, so the array may become empty.
            var drop = 1 + _random.Next(chosen.Count);
            for (var i = 0; i < drop && chosen.Count > 0; i++)
            {
                chosen.RemoveAt(chosen.Count - 1);
            }
            what = "array shortened by " + drop;
        }
        else
        {
            // A node can have only one parent, so adding the first element itself would throw; a
            // deep clone has none. An array of 3 ends with 5 elements.
            chosen.Add(chosen[0]?.DeepClone());
            chosen.Add(null);
            what = "array lengthened with a copy and a null";
        }
        File.WriteAllText(path, root.ToJsonString());
        return what;
    }

    /// <summary>
    /// Lists each member and element at every depth and picks one with equal chance. A member has
    /// its name and index -1; an element has a null name and its position. With no places, the root
    /// comes back with neither, which Put ignores.
    /// </summary>
    private (JsonNode Parent, string? Key, int Index) PickPlace(JsonNode root)
    {
        var places = new List<(JsonNode, string?, int)>();
        Collect(root, node =>
        {
            if (node is JsonObject obj)
            {
                foreach (var (name, _) in obj)
                {
                    places.Add((obj, name, -1));
                }
            }
            else if (node is JsonArray array)
            {
                for (var i = 0; i < array.Count; i++)
                {
                    places.Add((array, null, i));
                }
            }
        });
        return places.Count == 0 ? (root, null, -1) : places[_random.Next(places.Count)];
    }

    private static void Put(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (parent is JsonObject obj && key != null)
        {
            obj[key] = value;
        }
        else if (parent is JsonArray array && index >= 0)
        {
            array[index] = value;
        }
    }

    /// <summary>
    /// Visits a container before its children. Null nodes are not visited, but their places are
    /// still found through the parent that holds them. The copied child lists let a visitor change
    /// the container without breaking the loop.
    /// </summary>
    private static void Collect(JsonNode? node, Action<JsonNode> visit)
    {
        if (node == null)
        {
            return;
        }
        visit(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, child) in obj.ToList())
            {
                Collect(child, visit);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array.ToList())
            {
                Collect(child, visit);
            }
        }
    }
}
