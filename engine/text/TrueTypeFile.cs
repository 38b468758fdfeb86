using System.Buffers.Binary;

namespace Tobrisca.Engine;

/// <summary>
/// The few tables of a TrueType file that text layout needs: character map, horizontal metrics,
/// the line metrics of hhea, simple pair kerning and the glyph names of post (icon fonts name glyphs).
/// Reading our own metrics keeps measuring identical with and without a window.
/// </summary>
public sealed class TrueTypeFile
{
    readonly Dictionary<int, ushort> cmap = new();
    ushort[] advances = [];
    readonly Dictionary<uint, short> kerning = new();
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

    public bool HasGlyph(int codepoint) => cmap.TryGetValue(codepoint, out var g) && g != 0;

    public ushort GlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out var g) ? g : (ushort)0;

    /// <summary>Advance width in font units.</summary>
    public int Advance(ushort glyph) =>
        advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];

    public int Kerning(ushort left, ushort right) =>
        kerning.Count != 0 && kerning.TryGetValue(((uint)left << 16) | right, out var k) ? k : 0;

    /// <summary>Codepoint of a glyph named in the post table (icon fonts), or -1.</summary>
    public int CodepointByGlyphName(string name)
    {
        if (glyphByName == null || !glyphByName.TryGetValue(name, out var glyph)) return -1;
        int best = -1;
        foreach (var (cp, g) in cmap)
            if (g == glyph && (best < 0 || cp < best)) best = cp;
        return best;
    }

    public IEnumerable<string> GlyphNames => glyphByName?.Keys ?? Enumerable.Empty<string>();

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
        ushort last = 0;
        for (int i = 0; i < advances.Length; i++)
        {
            if (i < numHMetrics && hmtx.off + 4 * i + 2 <= hmtx.off + hmtx.len) last = U16(d, hmtx.off + 4 * i);
            advances[i] = last;
        }

        ReadCmap(d, cm.off);
        if (tables.TryGetValue("kern", out var kern)) ReadKern(d, kern.off, kern.len);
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
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) cmap[(int)c] = (ushort)(glyph + c - start);
            }
            return;
        }
        int segX2 = U16(d, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            short delta = S16(d, deltas + 2 * s);
            int rangeOffset = U16(d, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    if (at + 2 > d.Length) continue;
                    glyph = U16(d, at);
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
            if (idx < 258) continue;
            int k = idx - 258;
            if (k < custom.Count && custom[k].Length > 0) glyphByName.TryAdd(custom[k], (ushort)g);
        }
    }
}
