using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tobrisca.Engine;

/// <summary>
/// A baseline JPEG encoder (4:2:0 chroma, the standard Huffman tables, quality 1..100 scaling the standard
/// quantisation tables), because raylib's own export has a fixed quality and the captured stills need a chosen
/// one. It runs a separable fast DCT with the quantisation folded into its scale factors, on stack blocks, so an
/// image costs no allocation but the output buffer's growth. Safe to call from several threads at once.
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

    // The fast DCT leaves each coefficient (u, v) scaled by Scale[u] × Scale[v]; the quantiser divides it out.
    private static readonly float[] Scale =
    [
        1.0f * 2.828427125f, 1.387039845f * 2.828427125f, 1.306562965f * 2.828427125f, 1.175875602f * 2.828427125f,
        1.0f * 2.828427125f, 0.785694958f * 2.828427125f, 0.541196100f * 2.828427125f, 0.275899379f * 2.828427125f,
    ];

    /// <summary>A Huffman table as code and length per symbol, one int each: code in the low 16 bits, length above.</summary>
    private static int[] Build(byte[] bits, byte[] values)
    {
        var table = new int[256];
        int k = 0, code = 0;
        for (int l = 1; l <= 16; l++)
        {
            for (int i = 0; i < bits[l - 1]; i++) { table[values[k]] = code | (l << 16); k++; code++; }
            code <<= 1;
        }
        return table;
    }

    private static readonly int[] DcLum = Build(DcLumBits, DcValues), DcChr = Build(DcChrBits, DcValues);
    private static readonly int[] AcLum = Build(AcLumBits, AcLumValues), AcChr = Build(AcChrBits, AcChrValues);

    /// <summary>
    /// Encodes an RGBA8 image (row 0 at the top) as JPEG onto the stream, through a buffer of its own; a caller
    /// that encodes many images keeps one buffer and uses the form that takes it.
    /// </summary>
    public static void Encode(Stream output, ReadOnlySpan<byte> rgba, int width, int height, int quality, bool bottomUp = false)
    {
        byte[] buffer = [];
        int n = Encode(rgba, width, height, quality, ref buffer, bottomUp);
        output.Write(buffer, 0, n);
    }

    /// <summary>
    /// Encodes an RGBA8 image into the buffer, growing it when it is too small (a caller that keeps the buffer
    /// between images allocates nothing once it is large enough), and returns the length written. With bottomUp
    /// the rows are read from the last to the first, as a GPU read-back hands them over.
    /// </summary>
    public static unsafe int Encode(ReadOnlySpan<byte> rgba, int width, int height, int quality, ref byte[] buffer, bool bottomUp = false)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Tobrisca: pixel data shorter than the image.", nameof(rgba));
        quality = Math.Clamp(quality, 1, 100);
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;

        // the quantisers, and their reciprocals with the DCT's scale folded in
        byte* ql = stackalloc byte[64], qc = stackalloc byte[64];
        float* fl = stackalloc float[64], fc = stackalloc float[64];
        for (int i = 0; i < 64; i++)
        {
            ql[i] = (byte)Math.Clamp((LumQ[i] * scale + 50) / 100, 1, 255);
            qc[i] = (byte)Math.Clamp((ChrQ[i] * scale + 50) / 100, 1, 255);
        }
        for (int i = 0; i < 64; i++)
        {
            float s = Scale[i >> 3] * Scale[i & 7];
            fl[i] = 1f / (ql[i] * s);
            fc[i] = 1f / (qc[i] * s);
        }

        var w = new Bits(buffer);
        w.Ensure(1024);
        w.Raw(0xFF, 0xD8);
        w.Raw(0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0);
        w.Raw(0xFF, 0xDB, 0, 132);
        w.Raw(0); for (int i = 0; i < 64; i++) w.Raw(ql[ZigZag[i]]);
        w.Raw(1); for (int i = 0; i < 64; i++) w.Raw(qc[ZigZag[i]]);
        // luma sampled 2 × 2, both chroma planes once per 16 × 16 block
        w.Raw(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1);
        const int dhtLength = 2 + 4 * 17 + 12 + 12 + 162 + 162;
        w.Raw(0xFF, 0xC4, dhtLength >> 8, dhtLength & 0xFF);
        Table(ref w, 0x00, DcLumBits, DcValues); Table(ref w, 0x10, AcLumBits, AcLumValues);
        Table(ref w, 0x01, DcChrBits, DcValues); Table(ref w, 0x11, AcChrBits, AcChrValues);
        w.Raw(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0);

        float* y = stackalloc float[256], cb = stackalloc float[64], cr = stackalloc float[64], block = stackalloc float[64];
        int* z = stackalloc int[128];
        byte* zig = stackalloc byte[64];
        for (int i = 0; i < 64; i++) zig[i] = ZigZag[i];
        int dcY = 0, dcCb = 0, dcCr = 0;
        fixed (byte* src = rgba)
        fixed (int* dcl = DcLum, acl = AcLum, dcc = DcChr, acc = AcChr)
        {
            for (int my = 0; my < height; my += 16)
                for (int mx = 0; mx < width; mx += 16)
                {
                    // the worst block is well under 1 KB of output; six of them, with room to spare
                    w.Ensure(8192);
                    Load(src, width, height, mx, my, bottomUp, y, cb, cr);
                    for (int k = 0; k < 4; k++)
                    {
                        float* from = y + (k >> 1) * 128 + (k & 1) * 8;
                        for (int r = 0; r < 8; r++)
                            Buffer.MemoryCopy(from + r * 16, block + r * 8, 8 * sizeof(float), 8 * sizeof(float));
                        dcY = Block(ref w, block, fl, zig, z, dcY, dcl, acl);
                    }
                    dcCb = Block(ref w, cb, fc, zig, z, dcCb, dcc, acc);
                    dcCr = Block(ref w, cr, fc, zig, z, dcCr, dcc, acc);
                }
        }
        w.Flush();
        w.Ensure(2);
        w.Raw(0xFF, 0xD9);
        buffer = w.Buffer;
        return w.Length;
    }

    /// <summary>
    /// One 16 × 16 block's luma (level-shifted) and its 2 × 2-averaged chroma; pixels past the image's right or
    /// bottom edge repeat the last ones.
    /// </summary>
    private static unsafe void Load(byte* rgba, int width, int height, int mx, int my, bool bottomUp, float* y, float* cb, float* cr)
    {
        int cols = Math.Min(16, width - mx);
        for (int j = 0; j < 16; j += 2)
        {
            int p0 = Math.Min(my + j, height - 1), p1 = Math.Min(my + j + 1, height - 1);
            if (bottomUp) { p0 = height - 1 - p0; p1 = height - 1 - p1; }
            byte* r0 = rgba + ((long)p0 * width + mx) * 4, r1 = rgba + ((long)p1 * width + mx) * 4;
            float* y0 = y + j * 16, y1 = y0 + 16;
            float* cbo = cb + (j >> 1) * 8, cro = cr + (j >> 1) * 8;
            for (int i = 0; i < 16; i += 2)
            {
                int a = Math.Min(i, cols - 1) * 4, b = Math.Min(i + 1, cols - 1) * 4;
                float sr = 0, sg = 0, sb = 0;
                Pixel(r0 + a, y0 + i, ref sr, ref sg, ref sb);
                Pixel(r0 + b, y0 + i + 1, ref sr, ref sg, ref sb);
                Pixel(r1 + a, y1 + i, ref sr, ref sg, ref sb);
                Pixel(r1 + b, y1 + i + 1, ref sr, ref sg, ref sb);
                cbo[i >> 1] = (-0.168736f * sr - 0.331264f * sg + 0.5f * sb) * 0.25f;
                cro[i >> 1] = (0.5f * sr - 0.418688f * sg - 0.081312f * sb) * 0.25f;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Pixel(byte* p, float* y, ref float sr, ref float sg, ref float sb)
    {
        float r = p[0], g = p[1], b = p[2];
        *y = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
        sr += r; sg += g; sb += b;
    }

    private static void Table(ref Bits w, byte id, byte[] bits, byte[] values)
    {
        w.Raw(id);
        foreach (var b in bits) w.Raw(b);
        foreach (var v in values) w.Raw(v);
    }

    /// <summary>
    /// Transforms, quantises and writes one 8 × 8 block; returns its DC value for the next block's difference.
    /// The coefficients are rounded eight at a time and the nonzero ones found from a bit mask, so the loop has no
    /// branch on the picture's content to mispredict.
    /// </summary>
    private static unsafe int Block(ref Bits bits, float* d, float* fdtbl, byte* zig, int* z, int prevDc, int* dc, int* ac)
    {
        for (int r = 0; r < 64; r += 8) Dct(d + r, 1);
        for (int c = 0; c < 8; c++) Dct(d + c, 8);
        int* natural = z + 64;
        if (Vector256.IsHardwareAccelerated)
        {
            for (int i = 0; i < 64; i += 8)
                Vector256.ConvertToInt32(Vector256.Round(Vector256.Load(d + i) * Vector256.Load(fdtbl + i))).Store(natural + i);
        }
        else
        {
            for (int i = 0; i < 64; i++) natural[i] = (int)MathF.Round(d[i] * fdtbl[i]);
        }
        for (int k = 0; k < 64; k++) z[k] = natural[zig[k]];
        ulong nonzero = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (int i = 0; i < 64; i += 8)
                nonzero |= (ulong)(~Vector256.Equals(Vector256.Load(z + i), Vector256<int>.Zero)).ExtractMostSignificantBits() << i;
        }
        else
        {
            for (int k = 0; k < 64; k++) nonzero |= (z[k] != 0 ? 1UL : 0) << k;
        }

        var w = bits; // a local copy the JIT keeps in registers
        int diff = z[0] - prevDc;
        int cat = Category(diff);
        w.Put(dc[cat], cat, diff);
        int next = 1;
        for (ulong m = nonzero & ~1UL; m != 0; m &= m - 1)
        {
            int k = BitOperations.TrailingZeroCount(m);
            int run = k - next;
            while (run > 15) { w.Put(ac[0xF0], 0, 0); run -= 16; }
            int v = z[k];
            int c = Category(v);
            w.Put(ac[(run << 4) | c], c, v);
            next = k + 1;
        }
        if (next < 64) w.Put(ac[0x00], 0, 0);
        bits = w;
        return z[0];
    }

    /// <summary>The fast (Arai, Agui, Nakajima) 8-point forward DCT in place on d[0], d[step], … d[7 step].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Dct(float* d, int step)
    {
        float* p0 = d, p1 = d + step, p2 = d + 2 * step, p3 = d + 3 * step, p4 = d + 4 * step, p5 = d + 5 * step, p6 = d + 6 * step, p7 = d + 7 * step;
        float t0 = *p0 + *p7, t7 = *p0 - *p7;
        float t1 = *p1 + *p6, t6 = *p1 - *p6;
        float t2 = *p2 + *p5, t5 = *p2 - *p5;
        float t3 = *p3 + *p4, t4 = *p3 - *p4;

        // even part
        float t10 = t0 + t3, t13 = t0 - t3, t11 = t1 + t2, t12 = t1 - t2;
        *p0 = t10 + t11;
        *p4 = t10 - t11;
        float z1 = (t12 + t13) * 0.707106781f;
        *p2 = t13 + z1;
        *p6 = t13 - z1;

        // odd part
        t10 = t4 + t5; t11 = t5 + t6; t12 = t6 + t7;
        float z5 = (t10 - t12) * 0.382683433f;
        float z2 = t10 * 0.541196100f + z5;
        float z4 = t12 * 1.306562965f + z5;
        float z3 = t11 * 0.707106781f;
        float z11 = t7 + z3, z13 = t7 - z3;
        *p5 = z13 + z2;
        *p3 = z13 - z2;
        *p1 = z11 + z4;
        *p7 = z11 - z4;
    }

    private static int Category(int v) => v == 0 ? 0 : BitOperations.Log2((uint)Math.Abs(v)) + 1;

    /// <summary>The entropy-coded output: bits gathered in a long and written out byte by byte, 0xFF stuffed.</summary>
    private struct Bits(byte[] buffer)
    {
        private ulong acc;
        private int count;
        public byte[] Buffer = buffer;
        public int Length;

        /// <summary>Makes room for at least n more bytes.</summary>
        public void Ensure(int n)
        {
            if (Length + n <= Buffer.Length) return;
            Array.Resize(ref Buffer, Math.Max(Length + n, Math.Max(Buffer.Length * 2, 64 * 1024)));
        }

        public void Raw(params ReadOnlySpan<byte> b)
        {
            b.CopyTo(Buffer.AsSpan(Length));
            Length += b.Length;
        }

        public void Raw(byte b) => Buffer[Length++] = b;

        /// <summary>
        /// A Huffman table entry (code in the low 16 bits, length above) followed by the cat low bits of v: v itself
        /// when positive, v − 1 when negative.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Put(int entry, int cat, int v)
        {
            int magnitude = (v + (v >> 31)) & ((1 << cat) - 1);
            Put(((entry & 0xFFFF) << cat) | magnitude, (entry >> 16) + cat);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Put(int value, int n)
        {
            acc = (acc << n) | (uint)value;
            count += n;
            while (count >= 8)
            {
                count -= 8;
                byte b = (byte)(acc >> count);
                Buffer[Length++] = b;
                if (b == 0xFF) Buffer[Length++] = 0; // byte stuffing
            }
        }

        /// <summary>Pads the last byte with ones.</summary>
        public void Flush()
        {
            if (count > 0) Put((1 << (8 - count)) - 1, 8 - count);
        }
    }
}
