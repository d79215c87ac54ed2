/*
 * Builds a new, smaller TrueType file from a parsed font and a set of characters. Subset picks the
 * glyphs, widens the set with their components, renumbers them from 0 and appends shifted copies
 * for the moved extras. From that one list it writes the outline, offset, metric and character map
 * tables, while the header tables are patched copies whose counts and formats must agree with the
 * new ones. Assemble comes last, since it lays out the finished tables and computes the checksums
 * over them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Keyfall.Tools.L10n;

/// <summary>
/// Cuts a TrueType font down to the glyphs of a set of characters (with the glyphs their composite glyphs
/// are built from) and gives it a new name, as the SIL Open Font License asks of a modified font.
/// Layout tables (GSUB, GPOS, vertical metrics) are dropped: the game's text renderer does not use them.
/// </summary>
public static class TrueTypeSubsetter
{
    /// <summary>
    /// Hinting and smoothing tables, which hold no glyph indexes and so survive renumbering
    /// unchanged. Tags are four characters long, hence the space in the first.
    /// </summary>
    private static readonly string[] CopiedTables = { "cvt ", "fpgm", "prep", "gasp" };

    /// <param name="lineMetrics">
    /// Replaces the line's ascender, descender and gap: the game's text renderer scales each font of a
    /// fallback chain by its line height, so a font with a taller line draws smaller than its neighbours.
    /// </param>
    public static byte[] Subset(TrueTypeFont font, IEnumerable<int> codePoints, FontNaming naming, IReadOnlyList<ExtraGlyph>? extras = null,
        (short Ascender, short Descender, short LineGap)? lineMetrics = null)
    {
        extras ??= Array.Empty<ExtraGlyph>();
        var charToOld = new SortedDictionary<int, int>();
        foreach (var codePoint in codePoints)
        {
            // Characters the font lacks, or maps to glyph 0 or past the glyph count, are left out
            // without an error; a reader of the result finds no entry for them.
            if (font.CharacterMap.TryGetValue(codePoint, out var glyph) && glyph != 0 && glyph < font.GlyphCount)
            {
                charToOld[codePoint] = glyph;
            }
        }
        // Drops extras that have no usable source, such as glyph 0 for a plain glyph that was not
        // found.
        var valid = extras.Where(e => e.SourceGlyph > 0 && e.SourceGlyph < font.GlyphCount).ToList();
        // An extra that is not moved simply points its character at an existing glyph, replacing
        // any mapping the font itself gave that character.
        foreach (var extra in valid.Where(e => !e.IsMoved))
        {
            charToOld[extra.CodePoint] = extra.SourceGlyph;
        }
        var moved = valid.Where(e => e.IsMoved).ToList();
        // Sources of moved extras join the closure although no character may map to them, because
        // the composites built below refer to them by new index.
        var oldGlyphs = GlyphClosure(font, charToOld.Values.Concat(moved.Select(e => e.SourceGlyph)));
        var oldToNew = new Dictionary<int, int>();
        // The new index is the position in the sorted list: kept glyphs 0, 7 and 40 become 0, 1
        // and 2. Glyph 0 is in the closure and sorts first, so it stays 0.
        for (var i = 0; i < oldGlyphs.Count; i++)
        {
            oldToNew[oldGlyphs[i]] = i;
        }
        var charToNew = charToOld.ToDictionary(p => p.Key, p => oldToNew[p.Value]);
        var glyphs = new List<(byte[] Data, ushort Advance, short LeftBearing)>();
        foreach (var old in oldGlyphs)
        {
            // ToArray makes a private copy, so writing new component indexes does not alter the
            // loaded font.
            var data = font.GlyphData(old).ToArray();
            // Component references still hold old indexes and would draw the wrong shapes after
            // renumbering. The index has a fixed size, so it is overwritten in place.
            foreach (var (position, component) in TrueTypeFont.ComponentRecords(data))
            {
                BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(position), (ushort)oldToNew[component]);
            }
            var (advance, bearing) = font.Metrics(old);
            glyphs.Add((data, advance, bearing));
        }
        // Moved glyphs go after the renumbered ones, so no index handed out above shifts. The
        // character gets glyphs.Count before the Add, which is the index the new glyph is about to
        // take.
        foreach (var extra in moved)
        {
            var (advance, _) = font.Metrics(extra.SourceGlyph);
            var bounds = font.Bounds(extra.SourceGlyph);
            charToNew[extra.CodePoint] = glyphs.Count;
            // The advance stays that of the source; only the ink shifts, so the bearing becomes
            // the shifted left edge. A source with XMin 20 and Dx -50 gets -30.
            glyphs.Add((MovedGlyph(oldToNew[extra.SourceGlyph], bounds, extra.Dx, extra.Dy), advance, (short)(bounds.XMin + extra.Dx)));
        }

        // Ordinal order matters: the table directory has to be sorted by tag, and Assemble writes
        // the tables in the order this dictionary yields them.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var (glyf, loca, hmtx) = BuildGlyphs(glyphs);
        tables["glyf"] = glyf;
        tables["loca"] = loca;
        tables["hmtx"] = hmtx;
        tables["cmap"] = BuildCharacterMap(charToNew);
        tables["head"] = Patch(font.TableData("head"), head =>
        {
            // The whole-file checksum field has to be zero while checksums are taken; Assemble
            // fills it in at the end.
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0);
            // Declares 4-byte glyph offsets, which is what BuildGlyphs writes. If the two
            // disagree, glyphs are read from wrong places.
            BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1);
        });
        tables["hhea"] = Patch(font.TableData("hhea"), hhea =>
        {
            // Each glyph gets a full advance and bearing pair in hmtx, so the metric count equals
            // the glyph count.
            BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphs.Count);
            // Without replacement metrics the source font's own values stay.
            if (lineMetrics is { } line)
            {
                BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), line.Ascender);
                BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), line.Descender);
                BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), line.LineGap);
            }
        });
        tables["maxp"] = Patch(font.TableData("maxp"), maxp =>
        {
            BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphs.Count);
            if (moved.Count > 0 && maxp.Length >= 32)
            {
                // A moved glyph is a composite of one component, nested one level.
                var elements = BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(28));
                // The source may itself be a composite, so wrapping it can add one level of
                // nesting: a depth of 1 becomes 2. The length test is there because the short form
                // of maxp lacks these fields.
                var depth = BinaryPrimitives.ReadUInt16BigEndian(maxp.AsSpan(30));
                BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(28), Math.Max(elements, (ushort)1));
                BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(30), (ushort)Math.Max(depth + 1, 1));
            }
        });
        tables["name"] = BuildNames(font, naming);
        if (font.HasTable("post"))
        {
            var post = font.TableData("post");
            // Keeps the 32-byte header and sets version 3, which carries no glyph names. The old
            // names follow the old glyph order and would be wrong now; as a result GlyphNamed
            // finds nothing in a subset.
            tables["post"] = Patch(post[..Math.Min(32, post.Length)], p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(0), 0x00030000));
        }
        if (font.HasTable("OS/2"))
        {
            // The first and last character fields are 16 bits wide, so only characters up to
            // 0xFFFF count. If there are none, the space stands in, because Min and Max throw on
            // an empty list.
            var bmp = charToNew.Keys.Where(c => c <= 0xFFFF).DefaultIfEmpty(0x20).ToList();
            tables["OS/2"] = Patch(font.TableData("OS/2"), os2 =>
            {
                BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(64), (ushort)bmp.Min());
                BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(66), (ushort)bmp.Max());
                // Sets the typographic and Windows line fields to match hhea, so that readers of
                // either table see the same line.
                if (lineMetrics is { } line)
                {
                    BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(68), line.Ascender);
                    BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(70), line.Descender);
                    BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(72), line.LineGap);
                    BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(74), (ushort)line.Ascender);
                    // The Windows descent is stored as a positive distance below the baseline, so
                    // a descender of -300 is written as 300.
                    BinaryPrimitives.WriteUInt16BigEndian(os2.AsSpan(76), (ushort)-line.Descender);
                }
            });
        }
        foreach (var tag in CopiedTables)
        {
            if (font.HasTable(tag))
            {
                tables[tag] = font.TableData(tag).ToArray();
            }
        }
        return Assemble(tables);
    }

    /// <summary>The kept glyphs in their old order: .notdef, the characters' glyphs and every component they use.</summary>
    private static List<int> GlyphClosure(TrueTypeFont font, IEnumerable<int> glyphs)
    {
        // Starts with glyph 0, so the result holds it even when no character is given.
        var kept = new SortedSet<int> { 0 };
        var pending = new Stack<int>(glyphs);
        while (pending.Count > 0)
        {
            var glyph = pending.Pop();
            // Add returns false for a glyph already kept, which ends shared or circular component
            // references as well as repeats.
            if (glyph >= font.GlyphCount || !kept.Add(glyph))
            {
                continue;
            }
            foreach (var (_, component) in TrueTypeFont.ComponentRecords(font.GlyphData(glyph)))
            {
                pending.Push(component);
            }
        }
        // Glyph 0 is in the set from the start, so the loop above never expands it; its components
        // are added here.
        foreach (var (_, component) in TrueTypeFont.ComponentRecords(font.GlyphData(0)))
        {
            kept.Add(component);
        }
        return kept.ToList();
    }

    /// <summary>
    /// Writes outlines, offsets and metrics in one pass over the list, so position i means the same
    /// glyph in all three tables.
    /// </summary>
    private static (byte[] Glyf, byte[] Loca, byte[] Hmtx) BuildGlyphs(List<(byte[] Data, ushort Advance, short LeftBearing)> glyphs)
    {
        var glyf = new MemoryStream();
        // One offset more than there are glyphs: a glyph's length is the difference between its
        // offset and the next.
        var loca = new byte[4 * (glyphs.Count + 1)];
        var hmtx = new byte[4 * glyphs.Count];
        for (var i = 0; i < glyphs.Count; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * i), (uint)glyf.Length);
            glyf.Write(glyphs[i].Data);
            // Padding keeps each glyph's start on a 4-byte boundary. An empty glyph writes
            // nothing, so its offset equals the next one, which marks it as having no outline.
            while (glyf.Length % 4 != 0)
            {
                glyf.WriteByte(0);
            }
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * i), glyphs[i].Advance);
            BinaryPrimitives.WriteInt16BigEndian(hmtx.AsSpan(4 * i + 2), glyphs[i].LeftBearing);
        }
        BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * glyphs.Count), (uint)glyf.Length);
        return (glyf.ToArray(), loca, hmtx);
    }

    /// <summary>A composite glyph of one component: glyph <paramref name="component"/> moved by (dx, dy).</summary>
    private static byte[] MovedGlyph(int component, (short XMin, short YMin, short XMax, short YMax) bounds, short dx, short dy)
    {
        const ushort ArgsAreWords = 0x0001;
        const ushort ArgsAreOffsets = 0x0002;
        // 18 bytes: a 10-byte header, flags, the component index and two 16-bit offsets.
        var glyph = new byte[18];
        var span = glyph.AsSpan();
        // A contour count of -1 marks the glyph as a composite.
        BinaryPrimitives.WriteInt16BigEndian(span, -1);
        BinaryPrimitives.WriteInt16BigEndian(span[2..], (short)(bounds.XMin + dx));
        BinaryPrimitives.WriteInt16BigEndian(span[4..], (short)(bounds.YMin + dy));
        BinaryPrimitives.WriteInt16BigEndian(span[6..], (short)(bounds.XMax + dx));
        BinaryPrimitives.WriteInt16BigEndian(span[8..], (short)(bounds.YMax + dy));
        // The arguments are 16-bit x and y distances, not point numbers. The "more components" bit
        // is left clear, so the glyph ends after this one.
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], ArgsAreWords | ArgsAreOffsets);
        BinaryPrimitives.WriteUInt16BigEndian(span[12..], (ushort)component);
        BinaryPrimitives.WriteInt16BigEndian(span[14..], dx);
        BinaryPrimitives.WriteInt16BigEndian(span[16..], dy);
        return glyph;
    }

    /// <summary>A format 4 map of the basic plane (and a format 12 map when a character lies beyond it).</summary>
    public static byte[] BuildCharacterMap(IReadOnlyDictionary<int, int> charToGlyph)
    {
        var sorted = charToGlyph.OrderBy(p => p.Key).ToList();
        // 0xFFFF is left out because BuildFormat4 uses it for its closing segment.
        var bmp = sorted.Where(p => p.Key < 0xFFFF).ToList();
        var format4 = BuildFormat4(bmp);
        // Format 4 has 16-bit character fields. The format 12 map lists the basic-plane characters
        // again, so a reader that picks it needs no second table.
        byte[]? format12 = sorted.Any(p => p.Key > 0xFFFF) ? BuildFormat12(sorted) : null;

        // Records are platform, encoding and which subtable they point to; both platforms share
        // the same bytes instead of storing them twice.
        var records = new List<(ushort Platform, ushort Encoding, int Subtable)> { (0, 3, 0), (3, 1, 0) };
        if (format12 != null)
        {
            records.Add((0, 4, 1));
            records.Add((3, 10, 1));
            // Encoding records must be ordered by platform and then encoding: (0,3), (0,4), (3,1),
            // (3,10).
            records.Sort((a, b) => a.Platform != b.Platform ? a.Platform.CompareTo(b.Platform) : a.Encoding.CompareTo(b.Encoding));
        }
        var headerLength = 4 + 8 * records.Count;
        var output = new MemoryStream();
        var header = new byte[headerLength];
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(2), (ushort)records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            // Offsets count from the start of cmap. With two records the header takes 4 + 8 * 2 =
            // 20 bytes, so format 4 starts at 20; with four records it starts at 36.
            var offset = records[i].Subtable == 0 ? headerLength : headerLength + format4.Length;
            BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4 + 8 * i), records[i].Platform);
            BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(6 + 8 * i), records[i].Encoding);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8 + 8 * i), (uint)offset);
        }
        output.Write(header);
        output.Write(format4);
        if (format12 != null)
        {
            output.Write(format12);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Needs the pairs in ascending character order, both to find runs and because readers search
    /// the segments by their end.
    /// </summary>
    private static byte[] BuildFormat4(List<KeyValuePair<int, int>> pairs)
    {
        // Runs of consecutive characters with consecutive glyphs share one segment with a constant delta.
        var segments = new List<(int Start, int End, int Delta)>();
        foreach (var (codePoint, glyph) in pairs)
        {
            if (segments.Count > 0)
            {
                var last = segments[^1];
                // Characters 65, 66 and 67 on glyphs 5, 6 and 9 give two segments: 65 to 66 with
                // delta -60, and 67 alone with delta -58.
                if (codePoint == last.End + 1 && glyph - codePoint == last.Delta)
                {
                    segments[^1] = (last.Start, codePoint, last.Delta);
                    continue;
                }
            }
            segments.Add((codePoint, codePoint, glyph - codePoint));
        }
        // The format requires a last segment ending at 0xFFFF; delta 1 wraps that character to
        // glyph 0.
        segments.Add((0xFFFF, 0xFFFF, 1));
        var count = segments.Count;
        // A 14-byte header, a 2-byte pad and four 2-byte arrays per segment. The range offsets,
        // the last array, stay zero, which tells readers to use the delta alone.
        var length = 16 + 8 * count;
        var table = new byte[length];
        var span = table.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, 4);
        BinaryPrimitives.WriteUInt16BigEndian(span[2..], (ushort)length);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(2 * count));
        // Binary search hints: twice the largest power of two not above the segment count, its
        // logarithm, and the rest. Five segments give 8, 2 and 10 - 8 = 2.
        var searchRange = 2;
        var entrySelector = 0;
        while (searchRange * 2 <= 2 * count)
        {
            searchRange *= 2;
            entrySelector++;
        }
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(span[12..], (ushort)(2 * count - searchRange));
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(span[(14 + 2 * i)..], (ushort)segments[i].End);
            BinaryPrimitives.WriteUInt16BigEndian(span[(16 + 2 * count + 2 * i)..], (ushort)segments[i].Start);
            // The mask stores a negative delta as its 16-bit wrap: -60 becomes 65476, and 65 +
            // 65476 modulo 65536 is 5 again.
            BinaryPrimitives.WriteUInt16BigEndian(span[(16 + 4 * count + 2 * i)..], (ushort)(segments[i].Delta & 0xFFFF));
        }
        return table;
    }

    /// <summary>
    /// Also needs ascending pairs. Unlike format 4, a group stores the glyph of its first character
    /// instead of a delta, and its fields are 32 bits wide.
    /// </summary>
    private static byte[] BuildFormat12(List<KeyValuePair<int, int>> pairs)
    {
        var groups = new List<(int Start, int End, int Glyph)>();
        foreach (var (codePoint, glyph) in pairs)
        {
            if (groups.Count > 0)
            {
                var last = groups[^1];
                // The run continues only if the glyph is as far from the group's first glyph as
                // the character is from its first character.
                if (codePoint == last.End + 1 && glyph == last.Glyph + (codePoint - last.Start))
                {
                    groups[^1] = (last.Start, codePoint, last.Glyph);
                    continue;
                }
            }
            groups.Add((codePoint, codePoint, glyph));
        }
        var table = new byte[16 + 12 * groups.Count];
        var span = table.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, 12);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)table.Length);
        BinaryPrimitives.WriteUInt32BigEndian(span[12..], (uint)groups.Count);
        for (var i = 0; i < groups.Count; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(span[(16 + 12 * i)..], (uint)groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(span[(20 + 12 * i)..], (uint)groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(span[(24 + 12 * i)..], (uint)groups[i].Glyph);
        }
        return table;
    }

    private static byte[] BuildNames(TrueTypeFont font, FontNaming naming)
    {
        // Keyed by name ID and sorted, since records that share platform, encoding and language
        // must be in ID order.
        var names = new SortedDictionary<int, string>
        {
            [1] = naming.Family,
            [2] = naming.Style,
            [3] = naming.Family + " " + naming.Style + "; subset",
            [4] = naming.Family + " " + naming.Style,
            [6] = (naming.Family + "-" + naming.Style).Replace(" ", ""),
            [10] = "Subset of " + (font.Name(4) ?? "an OFL font") + " made for Keyfall and renamed, as the SIL Open Font License asks.",
        };
        foreach (var copied in new[] { 0, 5, 13, 14 })
        {
            var text = font.Name(copied);
            if (!string.IsNullOrEmpty(text))
            {
                names[copied] = text;
            }
        }
        var strings = new MemoryStream();
        var header = new byte[6 + 12 * names.Count];
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(2), (ushort)names.Count);
        // String storage begins right after the records, so its offset is the header's length.
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)header.Length);
        var i = 0;
        foreach (var (id, text) in names)
        {
            var bytes = Encoding.BigEndianUnicode.GetBytes(text);
            var record = header.AsSpan(6 + 12 * i);
            // Each record is Windows, Unicode basic plane, US English, which goes with the UTF-16
            // big-endian bytes written as its string.
            BinaryPrimitives.WriteUInt16BigEndian(record, 3);
            BinaryPrimitives.WriteUInt16BigEndian(record[2..], 1);
            BinaryPrimitives.WriteUInt16BigEndian(record[4..], 0x0409);
            BinaryPrimitives.WriteUInt16BigEndian(record[6..], (ushort)id);
            BinaryPrimitives.WriteUInt16BigEndian(record[8..], (ushort)bytes.Length);
            // The stream's length before the write is where this string starts, so the record must
            // be filled in first.
            BinaryPrimitives.WriteUInt16BigEndian(record[10..], (ushort)strings.Length);
            strings.Write(bytes);
            i++;
        }
        return header.Concat(strings.ToArray()).ToArray();
    }

    /// <summary>
    /// Edits a copy, because the span looks straight into the loaded font's bytes. The change can
    /// overwrite fields but not resize the table.
    /// </summary>
    private static byte[] Patch(ReadOnlySpan<byte> source, Action<byte[]> change)
    {
        var copy = source.ToArray();
        change(copy);
        return copy;
    }

    /// <summary>
    /// Expects the head table's checksum field to be zero already, as Subset leaves it.
    /// </summary>
    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        var count = tables.Count;
        // Search hints for the directory, in units of 16-byte records: with 10 tables the largest
        // power of two is 8, giving 128, 3 and 160 - 128 = 32.
        var searchRange = 1;
        var entrySelector = 0;
        while (searchRange * 2 <= count)
        {
            searchRange *= 2;
            entrySelector++;
        }
        var directoryLength = 12 + 16 * count;
        // Each table is rounded up to a multiple of 4, so 5 bytes take 8. The new array is zeroed,
        // so the padding needs no writing.
        var output = new byte[directoryLength + tables.Values.Sum(t => (t.Length + 3) & ~3)];
        var span = output.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(searchRange * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(count * 16 - searchRange * 16));
        var offset = directoryLength;
        var headOffset = -1;
        var index = 0;
        foreach (var (tag, data) in tables)
        {
            var record = span[(12 + 16 * index)..];
            Encoding.ASCII.GetBytes(tag, record);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], Checksum(data));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
            // The directory records the true length; the padding shows only in the offset of the
            // next table.
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)data.Length);
            data.CopyTo(output, offset);
            if (tag == "head")
            {
                headOffset = offset;
            }
            offset += (data.Length + 3) & ~3;
            index++;
        }
        if (headOffset >= 0)
        {
            // Must come after everything else is written, as it covers the directory and all
            // tables. The value is chosen so that the finished file sums to 0xB1B0AFBA, which
            // works only because the field itself was zero when summed.
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], unchecked(0xB1B0AFBA - Checksum(output)));
        }
        return output;
    }

    /// <summary>
    /// Adds the data as big-endian 32-bit words, dropping overflow. Bytes missing from the last
    /// word count as zero: 01 02 03 04 05 sums to 0x01020304 + 0x05000000 = 0x06020304, the same as
    /// for the padded table.
    /// </summary>
    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (var i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            for (var b = 0; b < 4; b++)
            {
                word = (word << 8) | (i + b < data.Length ? data[i + b] : 0u);
            }
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
