namespace Tobrisca.Engine;

/// <summary>
/// A baseline JPEG encoder (4:4:4, the standard Huffman tables, quality 1..100 scaling the standard quantisation
/// tables), because raylib's own export has a fixed quality and the captured stills need a chosen one.
/// </summary>
public static class JpegEncoder
{
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    private static readonly byte[] LumQ =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChrQ =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    private static readonly byte[] DcLumBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChrBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] AcLumBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    private static readonly byte[] AcLumValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];
    private static readonly byte[] AcChrBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    private static readonly byte[] AcChrValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    private static readonly float[,] Cos = MakeCos();

    private static float[,] MakeCos()
    {
        var c = new float[8, 8];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                c[x, u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16) * (u == 0 ? 1 / MathF.Sqrt(2) : 1) * 0.5f;
        return c;
    }

    private readonly record struct Huff(ushort[] Code, byte[] Length);

    private static Huff Build(byte[] bits, byte[] values)
    {
        var code = new ushort[256];
        var len = new byte[256];
        int k = 0, c = 0;
        for (int l = 1; l <= 16; l++)
        {
            for (int i = 0; i < bits[l - 1]; i++) { code[values[k]] = (ushort)c; len[values[k]] = (byte)l; k++; c++; }
            c <<= 1;
        }
        return new Huff(code, len);
    }

    private static readonly Huff DcLum = Build(DcLumBits, DcValues), DcChr = Build(DcChrBits, DcValues);
    private static readonly Huff AcLum = Build(AcLumBits, AcLumValues), AcChr = Build(AcChrBits, AcChrValues);

    /// <summary>Writes an RGBA8 image (row 0 at the top) as a JPEG file of the given quality (1..100).</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        using var f = File.Create(path);
        Encode(f, rgba, width, height, quality);
    }

    public static void Encode(Stream output, ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length < width * height * 4) throw new ArgumentException("Tobrisca: pixel data shorter than the image.", nameof(rgba));
        quality = Math.Clamp(quality, 1, 100);
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var ql = new int[64]; var qc = new int[64];
        for (int i = 0; i < 64; i++)
        {
            ql[i] = Math.Clamp((LumQ[i] * scale + 50) / 100, 1, 255);
            qc[i] = Math.Clamp((ChrQ[i] * scale + 50) / 100, 1, 255);
        }
        var w = new BitWriter(output);
        w.Bytes(0xFF, 0xD8);
        w.Bytes(0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0);
        w.Bytes(0xFF, 0xDB, 0, 132);
        w.Bytes(0); for (int i = 0; i < 64; i++) w.Bytes((byte)ql[ZigZag[i]]);
        w.Bytes(1); for (int i = 0; i < 64; i++) w.Bytes((byte)qc[ZigZag[i]]);
        w.Bytes(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1);
        const int dhtLength = 2 + 4 * 17 + 12 + 12 + 162 + 162;
        w.Bytes(0xFF, 0xC4, dhtLength >> 8, dhtLength & 0xFF);
        Table(w, 0x00, DcLumBits, DcValues); Table(w, 0x10, AcLumBits, AcLumValues);
        Table(w, 0x01, DcChrBits, DcValues); Table(w, 0x11, AcChrBits, AcChrValues);
        w.Bytes(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0);

        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < height; by += 8)
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int j = 0; j < 8; j++)
                {
                    int py = Math.Min(by + j, height - 1);
                    for (int i = 0; i < 8; i++)
                    {
                        int px = Math.Min(bx + i, width - 1);
                        int o = (py * width + px) * 4;
                        float r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                        y[j * 8 + i] = 0.299f * r + 0.587f * g + 0.114f * b - 128;
                        cb[j * 8 + i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        cr[j * 8 + i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                }
                dcY = Block(w, y, ql, dcY, DcLum, AcLum);
                dcCb = Block(w, cb, qc, dcCb, DcChr, AcChr);
                dcCr = Block(w, cr, qc, dcCr, DcChr, AcChr);
            }
        w.Flush();
        w.Bytes(0xFF, 0xD9);
    }

    private static void Table(BitWriter w, byte id, byte[] bits, byte[] values)
    {
        w.Bytes(id);
        foreach (var b in bits) w.Bytes(b);
        foreach (var v in values) w.Bytes(v);
    }

    private static int Block(BitWriter w, Span<float> data, int[] q, int prevDc, Huff dc, Huff ac)
    {
        Span<float> tmp = stackalloc float[64];
        for (int yv = 0; yv < 8; yv++) // rows
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int x = 0; x < 8; x++) s += data[yv * 8 + x] * Cos[x, u];
                tmp[yv * 8 + u] = s;
            }
        Span<int> z = stackalloc int[64];
        for (int v = 0; v < 8; v++) // columns
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int yv = 0; yv < 8; yv++) s += tmp[yv * 8 + u] * Cos[yv, v];
                data[v * 8 + u] = s;
            }
        for (int k = 0; k < 64; k++)
        {
            int n = ZigZag[k];
            z[k] = (int)MathF.Round(data[n] / q[n]);
        }
        int diff = z[0] - prevDc;
        int cat = Category(diff);
        w.Bits(dc.Code[cat], dc.Length[cat]);
        if (cat > 0) w.Bits(Magnitude(diff, cat), cat);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            if (z[k] == 0) { run++; continue; }
            while (run > 15) { w.Bits(ac.Code[0xF0], ac.Length[0xF0]); run -= 16; }
            int c = Category(z[k]);
            int sym = (run << 4) | c;
            w.Bits(ac.Code[sym], ac.Length[sym]);
            w.Bits(Magnitude(z[k], c), c);
            run = 0;
        }
        if (run > 0) w.Bits(ac.Code[0x00], ac.Length[0x00]);
        return z[0];
    }

    private static int Category(int v)
    {
        v = Math.Abs(v);
        int c = 0;
        while (v > 0) { c++; v >>= 1; }
        return c;
    }

    private static int Magnitude(int v, int cat) => v >= 0 ? v : v + (1 << cat) - 1;

    private sealed class BitWriter(Stream s)
    {
        private int acc, count;

        public void Bytes(params byte[] b) => s.Write(b);

        public void Bits(int value, int n)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                acc = (acc << 1) | ((value >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        private void Emit()
        {
            s.WriteByte((byte)acc);
            if (acc == 0xFF) s.WriteByte(0); // byte stuffing
            acc = 0; count = 0;
        }

        /// <summary>Pads the last byte with ones.</summary>
        public void Flush()
        {
            while (count != 0) { acc = (acc << 1) | 1; if (++count == 8) Emit(); }
        }
    }
}
