using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The album's art ("Album/AlbumArt"), built in code: the book, the page bases by rarity, the endpaper, the book's
/// sounds, the slot layout and a picture per card number, painted on first need and kept for the run.
/// </summary>
public sealed partial class AlbumArt
{
    /// <summary>A card's picture: painted by the album's painter the first time it is asked for, then kept.</summary>
    public sealed class Picture(int number, AlbumArt owner)
    {
        private RenderTarget? painted;
        public int Number { get; } = number;

        public RenderTarget? Target
        {
            get
            {
                if (painted is null && owner.Painter is { } paint) painted = paint(Number);
                return painted;
            }
        }
    }

    public ModelTemplate? bookModel;
    public Texture?[] pageBases = new Texture?[4];
    public Texture? endpaper;
    public AudioClip? open, close, turn;
    public string? slots;
    public List<Picture?> cards = [];

    /// <summary>Paints a card number's picture (the pack stage's studio sets it); without one no picture is made.</summary>
    public Func<int, RenderTarget?>? Painter { get; set; }

    /// <summary>The picture of a card number, or none for a number outside the table or an empty entry.</summary>
    public RenderTarget? Card(int number) => number < 0 || number >= cards.Count ? null : cards[number]?.Target;

    public static void Register(Assets assets) =>
        assets.Register("Album/AlbumArt", () => BuiltIn(CatalogueNumbers.Of(assets.LoadText("Rules/cats"))));

    /// <summary>The table for those catalogue numbers: entries at each number, empty places between.</summary>
    public static AlbumArt BuiltIn(IEnumerable<int> numbers)
    {
        var art = new AlbumArt
        {
            endpaper = Endpaper(),
            slots = SlotLayout(),
            turn = Swish("Album turn", 0.28f, 2600),
            open = Thump("Album open", 0.35f, 140),
            close = Thump("Album close", 0.3f, 110),
        };
        art.bookModel = art.BuildBook;
        for (int r = 0; r < 4; r++) art.pageBases[r] = PageBase(r);
        foreach (int n in numbers.Where(n => n >= 0 && n < 100_000))
        {
            while (art.cards.Count <= n) art.cards.Add(null);
            art.cards[n] = new Picture(n, art);
        }
        return art;
    }

    // ------------------------------------------------------------------ paper (row 0 at the bottom)

    private static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    /// <summary>The paper of each rarity section, by <c>Rarity</c>: warm cream, a breath of green, of lilac, of gold.</summary>
    public static readonly ColorF[] PaperTints = [Palette.Hex("#f7f0e3"), Palette.Hex("#edf5ec"), Palette.Hex("#f0ecf7"), Palette.Hex("#f9f0d6")];

    /// <summary>
    /// A page's paper for a rarity section: its tint with a faint grain, a fine double rule in the rarity's colour,
    /// gilt corner brackets, a rule under the header and a soft recess with photo corners at each card's place.
    /// </summary>
    internal static Texture PageBase(int rarity)
    {
        const int W = 256, H = 384;
        int k = Math.Clamp(rarity, 0, 3);
        var tint = Palette.ForRarity((Core.Rarity)k);
        var paper = PaperTints[k];
        var rule = ColorF.Lerp(paper, tint, 0.6f);
        var gilt = Palette.Hex("#d4a94a");
        var recess = ColorF.Lerp(paper, Palette.Hex("#c9b79a"), 0.18f);
        var corner = ColorF.Lerp(paper, Palette.Hex("#8a6f52"), 0.45f);
        var slots = SlotRects();
        var t = new Texture(W, H, "Album page " + k.ToString(CultureInfo.InvariantCulture)) { Repeat = false };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float grain = 0.018f * MathF.Sin(x * 12.9898f + y * 78.233f) * MathF.Sin(x * 0.7f + y * 1.3f);
                var c = new ColorF(paper.R + grain, paper.G + grain, paper.B + grain);
                float edge = MathF.Min(MathF.Min(x, W - 1 - x), MathF.Min(y, H - 1 - y));
                if (edge is >= 8 and < 10 || edge is >= 13 and < 14) c = ColorF.Lerp(c, rule, 0.8f);
                // gilt brackets in the corners, inside the rules
                int cx = Math.Min(x, W - 1 - x), cy = Math.Min(y, H - 1 - y);
                if ((cx is >= 18 and < 21 && cy is >= 18 and < 46) || (cy is >= 18 and < 21 && cx is >= 18 and < 46)) c = gilt;
                if ((cx - 26) * (cx - 26) + (cy - 26) * (cy - 26) < 7) c = gilt;
                // the rule under the header (row 0 is the bottom)
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                if (y is >= H - 30 and < H - 29 && x is > 24 and < W - 24) c = ColorF.Lerp(c, rule, 0.7f);
                foreach (var (su, sv, sw, sh) in slots)
                {
                    if (u < su - 0.01f || u > su + sw + 0.01f || v < sv - 0.007f || v > sv + sh + 0.007f) continue;
                    bool inside = u >= su && u <= su + sw && v >= sv && v <= sv + sh;
                    if (inside) c = ColorF.Lerp(c, recess, 1);
                    // photo corners: small triangles at the four corners of the place
                    float du = MathF.Min(u - (su - 0.01f), su + sw + 0.01f - u) * W, dv = MathF.Min(v - (sv - 0.007f), sv + sh + 0.007f - v) * H;
                    if (du + dv < 13) c = corner;
                }
                t[x, y] = c with { A = 1 };
            }
        t.Apply();
        return t;
    }

    /// <summary>The endpaper: soft lilac with rows of paws and little hearts.</summary>
    internal static Texture Endpaper()
    {
        const int S = 256;
        var t = new Texture(S, S, "Album endpaper");
        var ground = Palette.Hex("#e7dcf5"); var paw = Palette.Hex("#c8b4e6"); var heart = Palette.Hex("#f49cac");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                var c = ground;
                float cx = MathF.Floor(x / 32f) * 32 + 16, cy = MathF.Floor(y / 32f) * 32 + 16;
                bool odd = ((int)(x / 32f) + (int)(y / 32f)) % 2 == 1;
                if (odd) c = ColorF.Lerp(c, paw, PackArt.Paw(x + 0.5f, y + 0.5f, cx, cy - 3, 5, 1));
                else
                {
                    // a heart: two lobes over a point
                    float hx = (x + 0.5f - cx) / 6, hy = (y + 0.5f - cy) / 6;
                    float lobe = MathF.Min((hx + 0.5f) * (hx + 0.5f) + (hy - 0.3f) * (hy - 0.3f), (hx - 0.5f) * (hx - 0.5f) + (hy - 0.3f) * (hy - 0.3f));
                    bool inHeart = lobe < 0.3f || (hy < 0.3f && hy > -1.1f && MathF.Abs(hx) < (hy + 1.1f) * 0.75f);
                    if (inHeart) c = ColorF.Lerp(c, heart, 0.6f);
                }
                t[x, y] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>Nine card places a page, three by three, slot 0 at the top left; fractions of the page from its bottom left.</summary>
    internal static List<(float u, float v, float w, float h)> SlotRects()
    {
        var rects = new List<(float, float, float, float)>();
        for (int i = 0; i < 9; i++)
        {
            int col = i % 3, row = i / 3;
            rects.Add((0.07f + col * 0.3f, 0.05f + (2 - row) * 0.295f, 0.26f, 0.235f));
        }
        return rects;
    }

    /// <summary>The slot layout text: each place with its number's line just above it.</summary>
    internal static string SlotLayout()
    {
        var slots = SlotRects().Select((r, i) => new { index = i, r.u, r.v, r.w, r.h, labelV = r.v + r.h + 0.014f });
        return System.Text.Json.JsonSerializer.Serialize(new { slots });
    }

    // ------------------------------------------------------------------ sounds

    /// <summary>A paper swish: noise through a soft band that rises and falls.</summary>
    private static AudioClip Swish(string name, float seconds, float centre)
    {
        const int Rate = 22050;
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(11);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float env = MathF.Sin(MathF.PI * t) * MathF.Pow(1 - t, 0.5f);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float k = Clamp01(centre * (0.6f + 0.8f * t) / Rate * 6);
            low += (noise - low) * k;
            band += (low - band) * 0.08f;
            s[i] = (low - band) * env * 0.5f;
        }
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>A soft thump: a falling low tone with a touch of noise, for a cover landing.</summary>
    private static AudioClip Thump(string name, float seconds, float pitch)
    {
        const int Rate = 22050;
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(5);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 14);
            phase += 2 * Math.PI * pitch * (1 - 0.4 * t / seconds) / Rate;
            s[i] = (float)(Math.Sin(phase) * 0.6 + (rng.NextDouble() * 2 - 1) * 0.08 * Math.Exp(-t * 40)) * env;
        }
        return new AudioClip(name, s, 1, Rate);
    }
}
