using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The album's art ("Album/AlbumArt"), built in code: the book, the page bases by rarity, the endpaper, the book's
/// sounds, the slot layout and a picture per card number, painted on first need and kept for the run.
/// </summary>
public sealed class AlbumArt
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
        assets.Register("Album/AlbumArt", () => BuiltIn(CatArt.Numbers(assets.LoadText("Rules/cats"))));

    /// <summary>The table for those catalogue numbers: entries at each number, empty places between.</summary>
    public static AlbumArt BuiltIn(IEnumerable<int> numbers)
    {
        var art = new AlbumArt
        {
            bookModel = BuildBook,
            endpaper = Endpaper(),
            slots = SlotLayout(),
            turn = Swish("Album turn", 0.28f, 2600),
            open = Thump("Album open", 0.35f, 140),
            close = Thump("Album close", 0.3f, 110),
        };
        for (int r = 0; r < 4; r++) art.pageBases[r] = PageBase(r);
        foreach (int n in numbers.Where(n => n >= 0 && n < 100_000))
        {
            while (art.cards.Count <= n) art.cards.Add(null);
            art.cards[n] = new Picture(n, art);
        }
        return art;
    }

    // ------------------------------------------------------------------ the book

    /// <summary>
    /// A plum cloth book lying open-able on its back cover: "Book_CoverBack", the cream "Book_Pages", the
    /// "Book_Spine" and "Book_CoverFront" hinged at the spine ("Book_Hinge"), a gold paw on the front.
    /// </summary>
    private static Node BuildBook(Node parent)
    {
        const float W = 1.6f, H = 1.1f, T = 0.04f, P = 0.12f;
        var cloth = new Material { Name = "Book Cloth", Color = Palette.Hex("#7a4e9e"), Smoothness = 0.25f };
        var pages = new Material { Name = "Book Pages", Color = Palette.Hex("#fbf3e2"), Smoothness = 0.1f };
        var gold = new Material { Name = "Book Gold", Color = Palette.Hex("#f2c65a"), Smoothness = 0.7f, Emission = new ColorF(0.12f, 0.09f, 0.02f) };
        var root = parent.CreateChild("Book");
        MeshRenderer Box(Node under, string name, Vector3 size, Vector3 at, Material m)
        {
            var n = under.CreateChild(name);
            n.LocalPosition = at;
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(size);
            r.OwnsMesh = true;
            r.Material = m;
            return r;
        }
        Box(root, "Book_CoverBack", new Vector3(W, T, H), new Vector3(0, T / 2, 0), cloth);
        Box(root, "Book_Pages", new Vector3(W - 0.06f, P, H - 0.06f), new Vector3(0.01f, T + P / 2, 0), pages);
        Box(root, "Book_Spine", new Vector3(T, P + 2 * T, H), new Vector3(-W / 2 - T / 2, (P + 2 * T) / 2, 0), cloth);
        var hinge = root.CreateChild("Book_Hinge");
        hinge.LocalPosition = new Vector3(-W / 2, T + P + T / 2, 0);
        Box(hinge, "Book_CoverFront", new Vector3(W, T, H), new Vector3(W / 2, 0, 0), cloth);
        // the emblem: a gold pad and four toes standing proud of the front cover
        var emblem = hinge.CreateChild("Book_Emblem");
        emblem.LocalPosition = new Vector3(W / 2, T / 2 + 0.004f, 0);
        var pad = emblem.CreateChild("Book_Paw");
        var pr = pad.AddComponent<MeshRenderer>();
        pr.Mesh = MeshBuilder.Cylinder(0.13f, 0.008f, 20);
        pr.OwnsMesh = true;
        pr.Material = gold;
        foreach (var (x, z) in new[] { (-0.17f, 0.12f), (-0.06f, 0.2f), (0.06f, 0.2f), (0.17f, 0.12f) })
        {
            var toe = emblem.CreateChild("Book_Toe");
            toe.LocalPosition = new Vector3(x, 0, z);
            var tr = toe.AddComponent<MeshRenderer>();
            tr.Mesh = MeshBuilder.Cylinder(0.05f, 0.008f, 14);
            tr.OwnsMesh = true;
            tr.Material = gold;
        }
        return root;
    }

    // ------------------------------------------------------------------ paper (row 0 at the bottom)

    private static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    /// <summary>A page's paper for a rarity section: warm cream, a faint grain, the rarity's colour in a border and its corners.</summary>
    internal static Texture PageBase(int rarity)
    {
        const int W = 256, H = 320;
        var tint = Palette.ForRarity((Core.Rarity)Math.Clamp(rarity, 0, 3));
        var paper = Palette.Hex("#fdf6ea");
        var t = new Texture(W, H, "Album page " + rarity.ToString(CultureInfo.InvariantCulture)) { Repeat = false };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float grain = 0.02f * MathF.Sin(x * 12.9898f + y * 78.233f) * MathF.Sin(x * 0.7f + y * 1.3f);
                var c = new ColorF(paper.R + grain, paper.G + grain, paper.B + grain);
                float edge = MathF.Min(MathF.Min(x, W - 1 - x), MathF.Min(y, H - 1 - y));
                if (edge is >= 8 and < 11) c = ColorF.Lerp(c, tint, 0.55f);
                // quarter-circle ornaments in the corners
                foreach (var (cx, cy) in new[] { (0f, 0f), (W, 0f), (0f, H), (W, H) })
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (d < 34) c = ColorF.Lerp(c, Palette.TowardWhite(tint, 0.35f), Clamp01(34 - d) * 0.8f);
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

    /// <summary>Nine slots a page, three by three, each with its label line under it.</summary>
    internal static string SlotLayout()
    {
        var slots = new List<object>();
        for (int i = 0; i < 9; i++)
        {
            int col = i % 3, row = i / 3;
            float u = 0.07f + col * 0.3f, v = 0.08f + row * 0.3f, w = 0.26f, h = 0.24f;
            slots.Add(new { index = i, u, v, w, h, labelV = v + h + 0.015f });
        }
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
