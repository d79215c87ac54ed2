using System.Buffers.Binary;

namespace Keyfall.Desktop;

/// <summary>
/// Whether a font file is whole before the font library parses it: the library reads the file with
/// raw pointers, so a cut-off or overwritten font would read past its end and take the process down
/// instead of failing. Every table must lie inside the file and match its checksum, and the tables a
/// text font needs must be there.
/// </summary>
internal static class FontFileCheck
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint OpenTypeVersion = 0x4F54544F; // "OTTO"
    private const uint AppleVersion = 0x74727565; // "true"
    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    public static bool IsWhole(ReadOnlySpan<byte> data, out string problem)
    {
        if (data.Length < 12)
        {
            problem = "shorter than a font header";
            return false;
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (TrueTypeVersion or OpenTypeVersion or AppleVersion))
        {
            problem = "not a TrueType or OpenType font";
            return false;
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12L + 16L * tables > data.Length)
        {
            problem = "its table directory does not fit the file";
            return false;
        }
        var found = new HashSet<string>();
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                problem = "table " + tag + " runs past the end of the file";
                return false;
            }
            if (Checksum(data.Slice((int)offset, (int)length), tag == "head") != checksum)
            {
                problem = "table " + tag + " does not match its checksum";
                return false;
            }
            found.Add(tag);
        }
        foreach (var tag in Needed)
        {
            if (!found.Contains(tag))
            {
                problem = "no " + tag + " table";
                return false;
            }
        }
        if (!(found.Contains("glyf") && found.Contains("loca")) && !found.Contains("CFF "))
        {
            problem = "no glyph outlines";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>The sum of the table's big-endian 32-bit words, the last padded with zeros; head's checksum adjustment counts as 0.</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                var at = i + k;
                var value = at < table.Length && !(isHead && at is >= 8 and < 12) ? table[at] : (byte)0;
                word = (word << 8) | value;
            }
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
