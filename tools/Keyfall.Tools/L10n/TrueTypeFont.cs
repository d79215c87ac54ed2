/*
 * Parses the raw bytes of one TrueType file and answers questions about its characters, glyphs,
 * metrics and names. The constructor checks the version and fills the table directory, and later
 * reads find their table there and pick big-endian fields at fixed offsets. The character map,
 * glyph offsets and glyph names are built on first use and then kept. A character becomes a glyph
 * index through the map, and that index leads to outline bytes, metrics or bounds. Structural
 * faults in the directory surface as InvalidDataException, while a missing glyph or name gives an
 * empty, zero, null or -1 result.
 */
using System.Buffers.Binary;

namespace Keyfall.Tools.L10n;

/// <summary>
/// A TrueType font file read far enough to answer which characters it draws and to copy glyphs out of it:
/// the table directory, the Unicode character map, glyph count, metrics and glyph outlines.
/// Collections (.ttc) and CFF-outline fonts are refused with a clear message.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// The caller's array is held, not copied, so it must stay unchanged while this object is in
    /// use: the lazy readers go back to it later.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Offsets count from the start of the file, and the constructor has checked that each range
    /// lies inside it.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);
    private Dictionary<int, int>? _characterMap;
    private int[]? _glyphOffsets;
    private Dictionary<string, int>? _glyphNames;

    /// <summary>
    /// Rejects unusable files up front, so a constructed font has the tables the other members rely
    /// on.
    /// </summary>
    public TrueTypeFont(byte[] data)
    {
        _data = data;
        if (data.Length < 12)
        {
            throw new InvalidDataException("not a font file: too short");
        }
        var version = ReadUInt32(0);
        if (version == 0x74746366)
        {
            throw new InvalidDataException("a font collection (.ttc): extract one face first");
        }
        if (version == 0x4F54544F)
        {
            throw new InvalidDataException("a CFF-outline font: only TrueType outlines are supported");
        }
        if (version != 0x00010000 && version != 0x74727565)
        {
            throw new InvalidDataException("not a TrueType font file");
        }
        // The directory follows a 12-byte header with 16 bytes per table: tag, checksum (not read
        // here), offset, length. Record 2 therefore starts at 12 + 16 * 2 = 44.
        int count = ReadUInt16(4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            var offset = (int)ReadUInt32(record + 8);
            var length = (int)ReadUInt32(record + 12);
            // Values above int.MaxValue turn negative in the casts and are refused here; the sum
            // is taken as long so that it cannot wrap round and pass the test.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            {
                throw new InvalidDataException("table " + tag + " lies outside the file");
            }
            // A repeated tag replaces the earlier entry.
            _tables[tag] = (offset, length);
        }
        // Tables outside this list, such as post, name and OS/2, are optional; callers have to
        // test for them before asking for their data.
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
        {
            if (!_tables.ContainsKey(required))
            {
                throw new InvalidDataException("table " + required + " missing");
            }
        }
    }

    public static TrueTypeFont Load(string path) => new(File.ReadAllBytes(path));

    public IEnumerable<string> TableTags => _tables.Keys;

    public int GlyphCount => ReadUInt16(Table("maxp").Offset + 4);

    public int UnitsPerEm => ReadUInt16(Table("head").Offset + 18);

    /// <summary>
    /// How many glyphs have a full advance and bearing pair in hmtx; Metrics needs it to find where
    /// the bearing-only entries begin.
    /// </summary>
    public int HorizontalMetricCount => ReadUInt16(Table("hhea").Offset + 34);

    /// <summary>The line's ascender, descender and gap from the hhea table, which the text renderer scales by.</summary>
    public (short Ascender, short Descender, short LineGap) LineMetrics =>
        ((short)ReadUInt16(Table("hhea").Offset + 4), (short)ReadUInt16(Table("hhea").Offset + 6), (short)ReadUInt16(Table("hhea").Offset + 8));

    /// <summary>Unicode code point to glyph index, from the Unicode subtables (formats 4 and 12; 0 and 6 too).</summary>
    public IReadOnlyDictionary<int, int> CharacterMap => _characterMap ??= ReadCharacterMapChecked();

    /// <summary>
    /// Glyph 0 is the font's "missing character" shape, so a character mapped to it counts as not
    /// drawn.
    /// </summary>
    public bool Draws(int codePoint) => CharacterMap.TryGetValue(codePoint, out var glyph) && glyph != 0;

    public bool HasTable(string tag) => _tables.ContainsKey(tag);

    /// <summary>
    /// Gives a view into the file's own bytes, so a caller that wants to edit must copy first. An
    /// absent table throws.
    /// </summary>
    public ReadOnlySpan<byte> TableData(string tag)
    {
        var (offset, length) = Table(tag);
        return _data.AsSpan(offset, length);
    }

    /// <summary>The outline bytes of one glyph (empty for a glyph without contours).</summary>
    public ReadOnlySpan<byte> GlyphData(int glyph)
    {
        // There is one more offset than there are glyphs, so glyph + 1 is a valid index even for
        // the last glyph. The -1 that GlyphNamed returns for an unknown name ends up in the empty
        // result.
        var offsets = _glyphOffsets ??= ReadGlyphOffsets();
        if (glyph < 0 || glyph + 1 >= offsets.Length)
        {
            return ReadOnlySpan<byte>.Empty;
        }
        var start = offsets[glyph];
        var end = offsets[glyph + 1];
        var glyf = Table("glyf");
        // Equal offsets are the normal way to say "no outline", as for a space; reversed or
        // overlong ranges are treated the same way.
        if (end <= start || end > glyf.Length)
        {
            return ReadOnlySpan<byte>.Empty;
        }
        return _data.AsSpan(glyf.Offset + start, end - start);
    }

    /// <summary>Advance width and left side bearing of a glyph (glyphs past the last full metric reuse its advance).</summary>
    public (ushort Advance, short LeftBearing) Metrics(int glyph)
    {
        var hmtx = Table("hmtx").Offset;
        var full = HorizontalMetricCount;
        if (glyph < full)
        {
            return (ReadUInt16(hmtx + 4 * glyph), (short)ReadUInt16(hmtx + 4 * glyph + 2));
        }
        // With 3 full metrics, glyph 5 takes its advance from record 2, and its bearing sits at 4
        // * 3 + 2 * (5 - 3) = 16 bytes into hmtx.
        var advance = ReadUInt16(hmtx + 4 * (full - 1));
        var bearingAt = hmtx + 4 * full + 2 * (glyph - full);
        var bearing = bearingAt + 2 <= _data.Length ? (short)ReadUInt16(bearingAt) : (short)0;
        return (advance, bearing);
    }

    /// <summary>Byte position of each component's glyph index within a composite glyph, with the index.</summary>
    public static List<(int Position, int Glyph)> ComponentRecords(ReadOnlySpan<byte> glyph)
    {
        var records = new List<(int, int)>();
        // A negative contour count marks a composite glyph; a simple or empty glyph has no
        // components and gives an empty list.
        if (glyph.Length < 10 || BinaryPrimitives.ReadInt16BigEndian(glyph) >= 0)
        {
            return records;
        }
        // Components start after the 10-byte glyph header (contour count and bounding box).
        var at = 10;
        while (at + 4 <= glyph.Length)
        {
            // The flags decide how long each record is, so they must be read correctly to find the
            // next one. With flags 0x0021 at byte 10, the glyph index is at 12, two 16-bit
            // arguments follow, and the next record starts at 18.
            var flags = BinaryPrimitives.ReadUInt16BigEndian(glyph[at..]);
            records.Add((at + 2, BinaryPrimitives.ReadUInt16BigEndian(glyph[(at + 2)..])));
            at += 4;
            at += (flags & 0x0001) != 0 ? 4 : 2;
            // An optional transform follows the arguments: one scale (2 bytes), separate x and y
            // scales (4 bytes) or a 2x2 matrix (8 bytes).
            if ((flags & 0x0008) != 0)
            {
                at += 2;
            }
            else if ((flags & 0x0040) != 0)
            {
                at += 4;
            }
            else if ((flags & 0x0080) != 0)
            {
                at += 8;
            }
            // This bit says that another component follows.
            if ((flags & 0x0020) == 0)
            {
                break;
            }
        }
        return records;
    }

    /// <summary>A name-table string (Windows Unicode records preferred), or null.</summary>
    public string? Name(int nameId)
    {
        if (!_tables.TryGetValue("name", out var name))
        {
            return null;
        }
        int count = ReadUInt16(name.Offset + 2);
        // String offsets in the records count from this storage area, not from the start of the
        // table.
        int strings = name.Offset + ReadUInt16(name.Offset + 4);
        string? fallback = null;
        for (var i = 0; i < count; i++)
        {
            var record = name.Offset + 6 + 12 * i;
            int platform = ReadUInt16(record);
            int id = ReadUInt16(record + 6);
            if (id != nameId)
            {
                continue;
            }
            int length = ReadUInt16(record + 8);
            int offset = ReadUInt16(record + 10);
            if (strings + offset + length > _data.Length)
            {
                continue;
            }
            // These platforms store UTF-16 big-endian, and the first match ends the search. For
            // other platforms the first match is decoded as Latin-1 and used only if no Unicode
            // record turns up.
            if (platform == 3 || platform == 0)
            {
                return System.Text.Encoding.BigEndianUnicode.GetString(_data, strings + offset, length);
            }
            fallback ??= System.Text.Encoding.Latin1.GetString(_data, strings + offset, length);
        }
        return fallback;
    }

    /// <summary>The glyph of a name from the post table (format 2), or -1.</summary>
    public int GlyphNamed(string glyphName)
    {
        _glyphNames ??= ReadGlyphNames();
        return _glyphNames.TryGetValue(glyphName, out var glyph) ? glyph : -1;
    }

    /// <summary>The outline's bounding box from the glyph header (zeros for an empty glyph).</summary>
    public (short XMin, short YMin, short XMax, short YMax) Bounds(int glyph)
    {
        // The four box values follow the 2-byte contour count, hence the reads from byte 2 on.
        var data = GlyphData(glyph);
        if (data.Length < 10)
        {
            return (0, 0, 0, 0);
        }
        return (BinaryPrimitives.ReadInt16BigEndian(data[2..]), BinaryPrimitives.ReadInt16BigEndian(data[4..]),
            BinaryPrimitives.ReadInt16BigEndian(data[6..]), BinaryPrimitives.ReadInt16BigEndian(data[8..]));
    }

    private Dictionary<string, int> ReadGlyphNames()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // Only version 2 of the table carries its own names; otherwise the result is empty and
        // GlyphNamed answers -1.
        if (!_tables.TryGetValue("post", out var post) || ReadUInt32(post.Offset) != 0x00020000 || post.Length < 34)
        {
            return names;
        }
        int count = ReadUInt16(post.Offset + 32);
        var custom = new List<string>();
        // Custom names are stored after the per-glyph index array, each as a length byte followed
        // by its characters.
        var at = post.Offset + 34 + 2 * count;
        var end = post.Offset + post.Length;
        while (at < end)
        {
            int length = _data[at];
            if (at + 1 + length > end)
            {
                break;
            }
            custom.Add(System.Text.Encoding.ASCII.GetString(_data, at + 1, length));
            at += 1 + length;
        }
        for (var glyph = 0; glyph < count; glyph++)
        {
            int index = ReadUInt16(post.Offset + 34 + 2 * glyph);
            // Indexes below 258 refer to the standard Macintosh names, which are not entered here,
            // so GlyphNamed finds custom names only. Index 260 means custom name 2. When two
            // glyphs share a name, the lower glyph keeps it.
            if (index >= 258 && index - 258 < custom.Count)
            {
                names.TryAdd(custom[index - 258], glyph);
            }
        }
        return names;
    }

    private (int Offset, int Length) Table(string tag) =>
        _tables.TryGetValue(tag, out var table) ? table : throw new InvalidDataException("table " + tag + " missing");

    private int[] ReadGlyphOffsets()
    {
        var count = GlyphCount;
        // The long format stores byte offsets in 4 bytes; the short one stores half the offset in
        // 2 bytes, so a stored 150 means byte 300.
        var longFormat = ReadUInt16(Table("head").Offset + 50) == 1;
        var loca = Table("loca");
        var offsets = new int[count + 1];
        // Runs to count inclusive, because the extra entry marks the end of the last glyph.
        // Entries beyond the table become 0, and an end of 0 makes GlyphData return an empty
        // outline.
        for (var i = 0; i <= count; i++)
        {
            if (longFormat)
            {
                offsets[i] = loca.Offset + 4 * i + 4 <= loca.Offset + loca.Length ? (int)ReadUInt32(loca.Offset + 4 * i) : 0;
            }
            else
            {
                offsets[i] = loca.Offset + 2 * i + 2 <= loca.Offset + loca.Length ? ReadUInt16(loca.Offset + 2 * i) * 2 : 0;
            }
        }
        return offsets;
    }

    /// <summary>
    /// The read helpers throw ArgumentOutOfRangeException past the end of the data; here that
    /// becomes the exception type used for bad font files.
    /// </summary>
    private Dictionary<int, int> ReadCharacterMapChecked()
    {
        try
        {
            return ReadCharacterMap();
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("cmap table runs past the end of the file");
        }
    }

    private Dictionary<int, int> ReadCharacterMap()
    {
        var map = new Dictionary<int, int>();
        var cmap = Table("cmap").Offset;
        int count = ReadUInt16(cmap + 2);
        var subtables = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            int platform = ReadUInt16(record);
            int encoding = ReadUInt16(record + 2);
            // Takes platform 0, or platform 3 with encoding 1 (basic plane) or 10 (full range).
            // Other encodings do not use Unicode keys and would pollute the map.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (unicode)
            {
                subtables.Add(cmap + (int)ReadUInt32(record + 4));
            }
        }
        // Several records may point to one subtable, which is then read once. Because of TryAdd,
        // the first subtable to mention a character decides its glyph.
        foreach (var subtable in subtables.Distinct())
        {
            ReadSubtable(subtable, map);
        }
        return map;
    }

    private void ReadSubtable(int at, Dictionary<int, int> map)
    {
        int format = ReadUInt16(at);
        // Subtables in formats not listed here add nothing. Entries for glyph 0 can enter the map,
        // which is why its users test for zero.
        switch (format)
        {
            case 0:
                for (var c = 0; c < 256; c++)
                {
                    map.TryAdd(c, _data[at + 6 + c]);
                }
                break;
            case 4:
                ReadFormat4(at, map);
                break;
            case 6:
                int first = ReadUInt16(at + 6);
                int entries = ReadUInt16(at + 8);
                for (var i = 0; i < entries; i++)
                {
                    map.TryAdd(first + i, ReadUInt16(at + 10 + 2 * i));
                }
                break;
            case 12:
                // Each group maps a range to consecutive glyphs: with start 0x1F600 and glyph 50,
                // character 0x1F602 gets glyph 52. The cap at 0x10FFFF stops a group at the last
                // Unicode code point.
                var groups = (int)ReadUInt32(at + 12);
                for (var g = 0; g < groups; g++)
                {
                    var group = at + 16 + 12 * g;
                    var start = (int)ReadUInt32(group);
                    var end = (int)ReadUInt32(group + 4);
                    var glyph = (int)ReadUInt32(group + 8);
                    for (var c = start; c <= end && c <= 0x10FFFF; c++)
                    {
                        map.TryAdd(c, glyph + (c - start));
                    }
                }
                break;
        }
    }

    private void ReadFormat4(int at, Dictionary<int, int> map)
    {
        // The field holds twice the segment count. Four parallel arrays follow, with a 2-byte pad
        // between the ends and the starts.
        int segments = ReadUInt16(at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = ReadUInt16(ends + 2 * s);
            int start = ReadUInt16(starts + 2 * s);
            int delta = (short)ReadUInt16(deltas + 2 * s);
            int rangeOffset = ReadUInt16(rangeOffsets + 2 * s);
            // 0xFFFF belongs to the closing segment and is not a real character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Deltas work modulo 65536, so a negative one wraps to the right glyph:
                    // character 65 with delta -60 gives 5.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A range offset counts from its own position in the file. For segment 1 with
                    // range offset 6 and the third character of the segment, the address is
                    // rangeOffsets + 2 + 6 + 4.
                    var address = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = address + 2 <= _data.Length ? ReadUInt16(address) : 0;
                    // A stored 0 means "no glyph" and must stay 0, so the delta is added to other
                    // values only.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                map.TryAdd(c, glyph);
            }
        }
    }

    /// <summary>
    /// Font files are big-endian whatever the machine. AsSpan throws when the field would pass the
    /// end of the data.
    /// </summary>
    private ushort ReadUInt16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private uint ReadUInt32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
