/*
 * Reads font tables straight from the file's bytes, which are kept rather than copied and must
 * stay unchanged. Parse locates the tables, reads the global metrics and picks one character map,
 * or returns null when the file can't be used. After that, GlyphIndex turns a character into a
 * glyph index, which AdvanceEm and BoundsEm look up on demand, dividing font units by UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Tallyvale.Engine.UI;

/// <summary>Reads what text layout needs from a TrueType file: character map, advance widths, glyph boxes and line metrics.</summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] d;
    private int cmap = -1, cmapFormat;
    private int hmtx, numHMetrics, loca, glyf, locFormat, numGlyphs;

    private TrueTypeFile(byte[] data) { d = data; }

    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }

    public static TrueTypeFile? Parse(byte[] data)
    {
        try
        {
            var f = new TrueTypeFile(data);
            return f.Read() ? f : null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException) { return null; }
    }

    private ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));

    private bool Read()
    {
        if (d.Length < 12) return false;
        uint tag = U32(0);
        if (tag != 0x00010000 && tag != 0x74727565) return false; // TrueType outlines only
        int numTables = U16(4);
        int head = -1, hhea = -1, maxp = -1, cmapTable = -1;
        hmtx = loca = glyf = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records of 16 bytes follow a 12-byte header, so the third starts at 44; its
            // tag comes first and its offset 8 bytes in.
            int rec = 12 + 16 * i;
            string name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            int off = (int)U32(rec + 8);
            switch (name)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "maxp": maxp = off; break;
                case "cmap": cmapTable = off; break;
                case "hmtx": hmtx = off; break;
                case "loca": loca = off; break;
                case "glyf": glyf = off; break;
            }
        }
        // The loca and glyf tables may be absent: BoundsEm then reports no outline, while advances
        // still work.
        if (head < 0 || hhea < 0 || maxp < 0 || cmapTable < 0 || hmtx < 0) return false;
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) return false;
        locFormat = S16(head + 50);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        numHMetrics = U16(hhea + 34);
        numGlyphs = U16(maxp + 4);
        int best = -1, bestScore = 0;
        int n = U16(cmapTable + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmapTable + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmapTable + (int)U32(rec + 4);
            int format = U16(sub);
            // Prefers format 12, which reaches beyond 0xFFFF, over format 4, which does not. Other
            // formats score 0 and are never picked; on a tie the first one stays.
            int score = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2 : 0;
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        if (best < 0) return false;
        cmap = best;
        cmapFormat = U16(best);
        return true;
    }

    /// <summary>The glyph index of a character; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (cmapFormat == 4)
        {
            if (codepoint > 0xFFFF) return 0;
            int segX2 = U16(cmap + 6);
            // Four parallel arrays of 16-bit values, one entry per segment, with 2 bytes of
            // padding after the ends. The segments are sorted, which the binary search relies on.
            int ends = cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            int lo = 0, hi = segX2 / 2 - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int end = U16(ends + mid * 2);
                if (codepoint > end) { lo = mid + 1; continue; }
                int start = U16(starts + mid * 2);
                if (codepoint < start) { hi = mid - 1; continue; }
                int rangeOffset = U16(ranges + mid * 2);
                int delta = S16(deltas + mid * 2);
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
                // The range offset counts bytes from its own position in the file, hence the
                // entry's address in the sum. A 0 found there means a missing glyph and gets no
                // delta.
                int at = ranges + mid * 2 + rangeOffset + (codepoint - start) * 2;
                int g = U16(at);
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }
        if (cmapFormat == 12)
        {
            uint groups = U32(cmap + 12);
            int lo = 0, hi = (int)groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                // Groups take 12 bytes: first character, last character, first glyph. In a group
                // from 1000 with first glyph 500, character 1002 gives 502.
                int rec = cmap + 16 + mid * 12;
                uint start = U32(rec), end = U32(rec + 4);
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else return (int)(U32(rec + 8) + ((uint)codepoint - start));
            }
        }
        return 0;
    }

    public float AdvanceEm(int glyph)
    {
        // Glyphs past the last full metric share its advance: with 3 metrics, glyph 10 reads entry
        // 2.
        int i = Math.Min(glyph, numHMetrics - 1);
        return U16(hmtx + 4 * i) / (float)UnitsPerEm;
    }

    /// <summary>The outline's bounding box in ems; false for a glyph without outline (a blank).</summary>
    public bool BoundsEm(int glyph, out Rect box)
    {
        box = default;
        if (loca < 0 || glyf < 0 || glyph >= numGlyphs) return false;
        int start, end;
        // A glyph's data runs from its own entry to the next one's. The short format stores
        // offsets halved, hence the doubling; equal offsets mean a blank.
        if (locFormat == 0) { start = U16(loca + glyph * 2) * 2; end = U16(loca + glyph * 2 + 2) * 2; }
        else { start = (int)U32(loca + glyph * 4); end = (int)U32(loca + glyph * 4 + 4); }
        if (end <= start) return false;
        int g = glyf + start;
        float k = 1f / UnitsPerEm;
        // The box follows the 2-byte contour count. At 1000 units per em, x from 50 to 550 becomes
        // X 0.05 and width 0.5.
        int x0 = S16(g + 2), y0 = S16(g + 4), x1 = S16(g + 6), y1 = S16(g + 8);
        box = new Rect(x0 * k, y0 * k, (x1 - x0) * k, (y1 - y0) * k);
        return true;
    }
}
