/*
 * Turns the bytes of a font into lookup tables once, so later queries don't touch the bytes again.
 * Parse creates an empty instance and Read fills it: the table directory first, then the required
 * head, hhea, hmtx and cmap, then kern, GPOS and post where present. GPOS is read only when kern
 * yielded no pairs, so at most one of the two kerning stores is filled, and Kerning picks its path
 * by that. Callers map a codepoint to a glyph index first and pass indices to Advance and Kerning,
 * whose results are in font units, to be scaled by UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Tobrisca.Engine;

/// <summary>
/// The few tables of a TrueType file that text layout needs: character map, horizontal metrics,
/// the line metrics of hhea, pair kerning (the kern table, else the pair adjustments of GPOS's "kern" feature)
/// and the glyph names of post (icon fonts name glyphs).
/// Reading our own metrics keeps measuring identical with and without a window.
/// </summary>
public sealed class TrueTypeFile
{
    readonly Dictionary<int, ushort> cmap = new();
    ushort[] advances = [];
    /// <summary>
    /// The key packs the left glyph into the high 16 bits and the right one into the low: left 5
    /// and right 7 give 0x00050007. ReadKern and Kerning must build it the same way.
    /// </summary>
    readonly Dictionary<uint, short> kerning = new();
    // GPOS pair subtables in lookup order; the first whose coverage holds the pair answers
    readonly List<PairSubtable> pairTables = new();
    /// <summary>
    /// Stays null unless ReadPost finds a version 2.0 table, so name queries have to cope with
    /// null.
    /// </summary>
    Dictionary<string, ushort>? glyphByName;

    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }
    public int GlyphCount { get; private set; }
    public IReadOnlyDictionary<int, ushort> CharacterMap => cmap;

    public static TrueTypeFile Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeFile Parse(byte[] data)
    {
        var f = new TrueTypeFile();
        f.Read(data);
        return f;
    }

    /// <summary>
    /// A format 12 map can store glyph 0, the missing-glyph shape, while format 4 leaves such
    /// codepoints out; both count as absent here.
    /// </summary>
    public bool HasGlyph(int codepoint) => cmap.TryGetValue(codepoint, out var g) && g != 0;

    public ushort GlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out var g) ? g : (ushort)0;

    /// <summary>Advance width in font units.</summary>
    public int Advance(ushort glyph) =>
        advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];

    public int Kerning(ushort left, ushort right)
    {
        if (kerning.Count != 0) return kerning.TryGetValue(((uint)left << 16) | right, out var k) ? k : 0;
        foreach (var t in pairTables)
            if (t.TryGet(left, right, out var v)) return v;
        return 0;
    }

    /// <summary>Whether the file carries any pair kerning (kern or GPOS).</summary>
    public bool HasKerning => kerning.Count != 0 || pairTables.Count != 0;

    /// <summary>Codepoint of a glyph named in the post table (icon fonts), or -1.</summary>
    public int CodepointByGlyphName(string name)
    {
        if (glyphByName == null || !glyphByName.TryGetValue(name, out var glyph)) return -1;
        int best = -1;
        // Several codepoints may share a glyph; taking the lowest makes the answer independent of
        // dictionary order. Glyph 40 mapped from 0xF101 and 0xE001 gives 0xE001. A named glyph
        // that no codepoint maps to leaves -1.
        foreach (var (cp, g) in cmap)
            if (g == glyph && (best < 0 || cp < best)) best = cp;
        return best;
    }

    public IEnumerable<string> GlyphNames => glyphByName?.Keys ?? Enumerable.Empty<string>();

    /// <summary>
    /// Font data is big-endian. AsSpan throws ArgumentOutOfRangeException when the range runs past
    /// the array, which is the exception Read catches around ReadGpos.
    /// </summary>
    static ushort U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    static short S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));
    static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));

    void Read(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("Tobrisca: font file too short");
        int numTables = U16(d, 4);
        var tables = new Dictionary<string, (int off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            int r = 12 + 16 * i;
            if (r + 16 > d.Length) break;
            string tag = System.Text.Encoding.ASCII.GetString(d, r, 4);
            // Offsets or lengths above int.MaxValue turn negative in the cast and fail the test
            // below; the long sum cannot overflow. A table outside the file is thus treated as
            // absent, which is fatal only for the four required ones.
            int off = (int)U32(d, r + 8), len = (int)U32(d, r + 12);
            if (off >= 0 && len >= 0 && (long)off + len <= d.Length) tables[tag] = (off, len);
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea)
            || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cm))
            throw new InvalidDataException("Tobrisca: font file lacks head, hhea, hmtx or cmap");

        UnitsPerEm = Math.Max(1, (int)U16(d, head.off + 18));
        Ascender = S16(d, hhea.off + 4);
        Descender = S16(d, hhea.off + 6);
        LineGap = S16(d, hhea.off + 8);
        int numHMetrics = U16(d, hhea.off + 34);
        GlyphCount = tables.TryGetValue("maxp", out var maxp) ? U16(d, maxp.off + 4) : numHMetrics;

        advances = new ushort[Math.Max(GlyphCount, numHMetrics)];
        // hmtx stores numHMetrics records of 4 bytes, advance first, and later glyphs reuse the
        // last advance. A monospaced font with 1 record and 300 glyphs gets the same width 300
        // times.
        ushort last = 0;
        for (int i = 0; i < advances.Length; i++)
        {
            if (i < numHMetrics && hmtx.off + 4 * i + 2 <= hmtx.off + hmtx.len) last = U16(d, hmtx.off + 4 * i);
            advances[i] = last;
        }

        ReadCmap(d, cm.off);
        if (tables.TryGetValue("kern", out var kern)) ReadKern(d, kern.off, kern.len);
        if (kerning.Count == 0 && tables.TryGetValue("GPOS", out var gpos))
        {
            // Subtables may already be in the list when a read fails, so the catch clears them and
            // kerning is not left half loaded.
            try { ReadGpos(d, gpos.off); }
            catch (ArgumentOutOfRangeException) { pairTables.Clear(); } // a damaged GPOS only loses its kerning
        }
        if (tables.TryGetValue("post", out var post)) ReadPost(d, post.off, post.len);
    }

    void ReadCmap(byte[] d, int off)
    {
        int n = U16(d, off + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int r = off + 4 + 8 * i;
            int platform = U16(d, r), encoding = U16(d, r + 2);
            int sub = off + (int)U32(d, r + 4);
            int format = U16(d, sub);
            // Ranks the subtables this reader can decode: format 12 first, then the Unicode format
            // 4 ones, the symbol encoding last. A score of -1 cannot beat the starting score, so
            // an unsupported format is not picked.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (3, 1, 4) or (0, 3, 4) => 3,
                (0, _, 4) => 2,
                (3, 0, 4) => 1,
                _ => -1,
            };
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        if (best < 0) return;
        if (U16(d, best) == 12)
        {
            uint groups = U32(d, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int r = best + 16 + (int)g * 12;
                uint start = U32(d, r), end = U32(d, r + 4), glyph = U32(d, r + 8);
                // Codepoints in a group map to consecutive glyphs: start 0x1F600 with glyph 50
                // maps 0x1F602 to 52. The 0x10FFFF bound ends the loop at the last Unicode
                // codepoint and keeps c from wrapping when end is the largest uint.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) cmap[(int)c] = (ushort)(glyph + c - start);
            }
            return;
        }
        int segX2 = U16(d, best + 6);
        // Four parallel arrays of segX2 bytes follow one another, with a 2-byte pad after the
        // first: with 4 segments segX2 is 8 and starts lies 10 bytes after ends.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            short delta = S16(d, deltas + 2 * s);
            int rangeOffset = U16(d, ranges + 2 * s);
            // 0xFFFF is the terminator held by the last segment, not a character, so it is left
            // unmapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps modulo 65536: c 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own position in the ranges array, not from the
                    // table start. With rangeOffset 4 and c two past start, the glyph lies 8 bytes
                    // after that word.
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    if (at + 2 > d.Length) continue;
                    glyph = U16(d, at);
                    // A stored 0 means no glyph, so delta must not be added or it would turn into
                    // a real index.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) cmap[c] = (ushort)glyph;
            }
        }
    }

    void ReadKern(byte[] d, int off, int len)
    {
        if (len < 4 || U16(d, off) != 0) return;
        int n = U16(d, off + 2), p = off + 4;
        for (int t = 0; t < n && p + 6 <= off + len; t++)
        {
            int subLen = U16(d, p + 2), coverage = U16(d, p + 4);
            bool horizontalFormat0 = (coverage & 1) == 1 && (coverage >> 8) == 0;
            if (horizontalFormat0)
            {
                int pairs = U16(d, p + 6);
                for (int i = 0; i < pairs; i++)
                {
                    // The pairs start after a 6-byte subtable header and 8 bytes of pair count and
                    // search fields. A pair listed again in a later subtable overwrites the
                    // earlier value.
                    int r = p + 14 + 6 * i;
                    if (r + 6 > d.Length) break;
                    kerning[((uint)U16(d, r) << 16) | U16(d, r + 2)] = S16(d, r + 4);
                }
            }
            if (subLen <= 0) break;
            p += subLen;
        }
    }

    void ReadPost(byte[] d, int off, int len)
    {
        if (len < 34 || U32(d, off) != 0x00020000) return;
        int n = U16(d, off + 32);
        int namesStart = off + 34 + 2 * n;
        var custom = new List<string>();
        for (int p = namesStart; p < off + len;)
        {
            int l = d[p];
            if (p + 1 + l > off + len) break;
            custom.Add(System.Text.Encoding.ASCII.GetString(d, p + 1, l));
            p += 1 + l;
        }
        glyphByName = new Dictionary<string, ushort>(StringComparer.Ordinal);
        for (int g = 0; g < n; g++)
        {
            int idx = U16(d, off + 34 + 2 * g);
            // Indices below 258 mean the standard Macintosh names, which are not collected; 260
            // picks custom[2]. When two glyphs share a name, the first keeps it.
            if (idx < 258) continue;
            int k = idx - 258;
            if (k < custom.Count && custom[k].Length > 0) glyphByName.TryAdd(custom[k], (ushort)g);
        }
    }

    void ReadGpos(byte[] d, int off)
    {
        int features = off + U16(d, off + 6), lookups = off + U16(d, off + 8);
        // Several kern features can list the same lookup; the set removes repeats, and its
        // ascending order sets the order of pairTables, which Kerning depends on.
        var wanted = new SortedSet<int>();
        int featureCount = U16(d, features);
        for (int i = 0; i < featureCount; i++)
        {
            int r = features + 2 + 6 * i;
            if (System.Text.Encoding.ASCII.GetString(d, r, 4) != "kern") continue;
            int table = features + U16(d, r + 4), n = U16(d, table + 2);
            for (int k = 0; k < n; k++) wanted.Add(U16(d, table + 4 + 2 * k));
        }
        int lookupCount = U16(d, lookups);
        foreach (int index in wanted)
        {
            if (index >= lookupCount) continue;
            int lookup = lookups + U16(d, lookups + 2 + 2 * index);
            int type = U16(d, lookup), subCount = U16(d, lookup + 4);
            for (int k = 0; k < subCount; k++)
            {
                int sub = lookup + U16(d, lookup + 6 + 2 * k);
                int subType = type;
                // Type 9 is a wrapper: it holds the real type and a 32-bit offset, counted from
                // the wrapper itself, to the real subtable.
                if (type == 9) { subType = U16(d, sub + 2); sub += (int)U32(d, sub + 4); }
                if (subType != 2) continue;
                var t = PairSubtable.Read(d, sub);
                if (t != null) pairTables.Add(t);
            }
        }
    }

    /// <summary>One GPOS pair adjustment subtable: the horizontal advance change of the first glyph of a pair.</summary>
    sealed class PairSubtable
    {
        HashSet<ushort> covered = new();
        Dictionary<uint, short>? pairs;            // format 1
        Dictionary<ushort, ushort>? class1, class2; // format 2
        short[]? classValues;
        int class2Count;

        public bool TryGet(ushort left, ushort right, out int value)
        {
            value = 0;
            if (!covered.Contains(left)) return false;
            if (pairs != null)
            {
                if (!pairs.TryGetValue(((uint)left << 16) | right, out var v)) return false;
                value = v;
                return true;
            }
            // A glyph without a listed class belongs to class 0. A covered left glyph therefore
            // gets an answer with every right glyph, even if it is 0, and later subtables are not
            // asked; in format 1 a missing pair lets the search go on.
            int c1 = class1!.TryGetValue(left, out var a) ? a : 0, c2 = class2!.TryGetValue(right, out var b) ? b : 0;
            int at = c1 * class2Count + c2;
            if (at < classValues!.Length) value = classValues[at];
            return true;
        }

        /// <summary>
        /// Each set bit in the low byte adds one 2-byte field, so format 5 takes 4 bytes.
        /// </summary>
        static int ValueSize(int format) => 2 * System.Numerics.BitOperations.PopCount((uint)(format & 0xFF));

        // the first record's x advance plus the second's x placement: the gap the pair closes or opens
        static short Adjust(byte[] d, int at, int format1, int format2)
        {
            int v = 0, p = at;
            // Fields that are present lie in bit order, so the placements must be stepped over
            // before the x advance is read: with format1 5 it sits at at + 2.
            if ((format1 & 1) != 0) p += 2;
            if ((format1 & 2) != 0) p += 2;
            if ((format1 & 4) != 0) v += S16(d, p);
            if ((format2 & 1) != 0) v += S16(d, at + ValueSize(format1));
            return (short)Math.Clamp(v, short.MinValue, short.MaxValue);
        }

        public static PairSubtable? Read(byte[] d, int sub)
        {
            int format = U16(d, sub);
            var t = new PairSubtable();
            var coverage = ReadCoverage(d, sub + U16(d, sub + 2));
            foreach (var g in coverage) t.covered.Add(g);
            int vf1 = U16(d, sub + 4), vf2 = U16(d, sub + 6);
            int s1 = ValueSize(vf1), s2 = ValueSize(vf2);
            if (format == 1)
            {
                t.pairs = new Dictionary<uint, short>();
                int setCount = U16(d, sub + 8);
                // Set i belongs to the i-th covered glyph, so the order in which ReadCoverage
                // returns glyphs must be kept.
                for (int i = 0; i < setCount && i < coverage.Count; i++)
                {
                    int set = sub + U16(d, sub + 10 + 2 * i), n = U16(d, set);
                    for (int k = 0; k < n; k++)
                    {
                        int r = set + 2 + k * (2 + s1 + s2);
                        short v = Adjust(d, r + 2, vf1, vf2);
                        t.pairs.TryAdd(((uint)coverage[i] << 16) | U16(d, r), v);
                    }
                }
                return t;
            }
            if (format != 2) return null;
            t.class1 = ReadClasses(d, sub + U16(d, sub + 8));
            t.class2 = ReadClasses(d, sub + U16(d, sub + 10));
            int c1Count = U16(d, sub + 12);
            t.class2Count = U16(d, sub + 14);
            t.classValues = new short[c1Count * t.class2Count];
            int rec = s1 + s2;
            // Records run row by row, the same order TryGet indexes: with 2-byte records and
            // class2Count 4, a 1 and b 2 are index 6, read at sub + 28.
            for (int a = 0; a < c1Count; a++)
                for (int b = 0; b < t.class2Count; b++)
                    t.classValues[a * t.class2Count + b] = Adjust(d, sub + 16 + (a * t.class2Count + b) * rec, vf1, vf2);
            return t;
        }

        static List<ushort> ReadCoverage(byte[] d, int at)
        {
            var list = new List<ushort>();
            int format = U16(d, at), n = U16(d, at + 2);
            if (format == 1)
                for (int i = 0; i < n; i++) list.Add(U16(d, at + 4 + 2 * i));
            else if (format == 2)
                for (int i = 0; i < n; i++)
                {
                    int r = at + 4 + 6 * i, start = U16(d, r), end = U16(d, r + 2);
                    for (int g = start; g <= end; g++) list.Add((ushort)g);
                }
            return list;
        }

        static Dictionary<ushort, ushort> ReadClasses(byte[] d, int at)
        {
            var map = new Dictionary<ushort, ushort>();
            int format = U16(d, at);
            if (format == 1)
            {
                int start = U16(d, at + 2), n = U16(d, at + 4);
                // Class 0 is left out because TryGet assumes it for a glyph that is not in the
                // map.
                for (int i = 0; i < n; i++) { var c = U16(d, at + 6 + 2 * i); if (c != 0) map[(ushort)(start + i)] = c; }
            }
            else if (format == 2)
            {
                int n = U16(d, at + 2);
                for (int i = 0; i < n; i++)
                {
                    int r = at + 4 + 6 * i, start = U16(d, r), end = U16(d, r + 2);
                    ushort c = U16(d, r + 4);
                    for (int g = start; g <= end; g++) map[(ushort)g] = c;
                }
            }
            return map;
        }
    }
}
