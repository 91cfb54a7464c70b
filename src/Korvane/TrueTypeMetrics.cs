/*
 * Turns the bytes of a TrueType file into two lookups, code point to glyph and glyph to advance,
 * which TextMeasurer uses to size text without a window. Load passes the file to Parse, which
 * finds the tables, checks the line metrics and has ReadCharacterMap build the map through Put.
 * Parsing happens once; the finished object only answers queries from its own fields. All numbers
 * in the file are big-endian, so reads go through U16, S16 or BinaryPrimitives.
 */
using System.Buffers.Binary;

namespace Korvane.Host;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its cmap, hhea and hmtx tables:
/// which characters it has and how far each advances. Text is measured with these, the way the
/// renderer's glyph atlas lays it out, so a headless run lays out the interface exactly as the
/// window does.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, int> glyphOfCodepoint;
    /// <summary>
    /// Indexed by glyph, in font units. Parse rejects a font without entries, so the last index in
    /// AtlasAdvance is never -1.
    /// </summary>
    private readonly ushort[] advances;
    /// <summary>
    /// Ascender minus descender, above zero because Parse checks it; AtlasAdvance divides by it.
    /// </summary>
    private readonly int lineHeightUnits;

    private TrueTypeMetrics(Dictionary<int, int> glyphOfCodepoint, ushort[] advances, int lineHeightUnits)
    {
        this.glyphOfCodepoint = glyphOfCodepoint;
        this.advances = advances;
        this.lineHeightUnits = lineHeightUnits;
    }

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.GetValueOrDefault(codepoint) > 0;

    /// <summary>
    /// Advance in pixels of a character in a glyph atlas rasterised for a pixel height of
    /// <paramref name="atlasSize"/> (ascender to descender), whole pixels as the atlas keeps them.
    /// </summary>
    public int AtlasAdvance(int codepoint, int atlasSize)
    {
        int glyph = glyphOfCodepoint.GetValueOrDefault(codepoint);
        if (glyph <= 0) return 0;
        // Glyphs past the end of the table share the last advance, as hmtx allows for runs of
        // equal width.
        int units = advances[Math.Min(glyph, advances.Length - 1)];
        // The cast drops the fraction: 600 units at atlas size 17 with a line height of 2400 give
        // 4.25, so 4 pixels.
        return (int)(units * ((float)atlasSize / lineHeightUnits));
    }

    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> for a file that is not a usable font.</summary>
    public static TrueTypeMetrics Parse(byte[] font)
    {
        try
        {
            var data = font.AsSpan();
            int tableCount = U16(data, 4);
            int cmap = -1, hhea = -1, hmtx = -1, maxp = -1;
            for (int i = 0; i < tableCount; i++)
            {
                // The table directory follows a 12-byte header in 16-byte records, with the tag at
                // 0 and the table's offset at 8.
                int record = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(data.Slice(record, 4));
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
                switch (tag)
                {
                    case "cmap": cmap = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "maxp": maxp = offset; break;
                }
            }
            if (cmap < 0 || hhea < 0 || hmtx < 0 || maxp < 0)
                throw new InvalidDataException("the font lacks one of the cmap, hhea, hmtx and maxp tables");

            int ascender = S16(data, hhea + 4), descender = S16(data, hhea + 6);
            int longMetrics = U16(data, hhea + 34);
            int glyphCount = U16(data, maxp + 4);
            // The descender is normally negative, so subtracting adds its depth: 1900 and -500
            // give 2400.
            if (longMetrics == 0 || ascender - descender <= 0) throw new InvalidDataException("the font has no line metrics");
            var advances = new ushort[Math.Max(longMetrics, 1)];
            // Each hmtx entry is four bytes, the advance and then a side bearing that is skipped.
            for (int g = 0; g < longMetrics; g++) advances[g] = U16(data, hmtx + g * 4);

            return new TrueTypeMetrics(ReadCharacterMap(data, cmap, glyphCount), advances, ascender - descender);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Reads outside the data end up here, so TextMeasurer sees the one exception type it
            // catches for a bad font and falls back to rough widths.
            throw new InvalidDataException("the font file is cut short", e);
        }
    }

    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> data, int cmap, int glyphCount)
    {
        int subtables = U16(data, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(data, cmap + 4 + i * 8), encoding = U16(data, cmap + 6 + i * 8);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(cmap + 8 + i * 8)..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(data, offset);
            if (format == 4 && format4 < 0) format4 = offset;
            if (format == 12 && format12 < 0) format12 = offset;
        }
        var map = new Dictionary<int, int>();
        // Format 12 wins when both exist, and format 4 is then not read.
        if (format12 >= 0)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(format12 + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int at = format12 + 16 + g * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(at + 4)..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]);
                // Only the planes the interface can show; the rest of a large font is skipped.
                for (int c = start; c <= end && c <= 0xFFFF; c++) Put(map, c, glyph + (c - start), glyphCount);
            }
            return map;
        }
        if (format4 < 0) throw new InvalidDataException("the font has no Unicode character map");
        int segments = U16(data, format4 + 6) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding word after the end
        // codes. With 3 segments the starts lie at format4 + 22.
        int ends = format4 + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2);
            int rangeOffset = U16(data, rangeOffsets + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 32 with delta -29 is glyph 3.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from its own entry's position, not from the
                    // start of the table.
                    int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                Put(map, c, glyph, glyphCount);
            }
        }
        return map;
    }

    private static void Put(Dictionary<int, int> map, int codepoint, int glyph, int glyphCount)
    {
        // Leaving out glyph 0 and numbers beyond the font's count makes HasGlyph false, so the
        // text is measured with '?' instead.
        if (glyph > 0 && glyph < glyphCount) map[codepoint] = glyph;
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    private static short S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);
}
