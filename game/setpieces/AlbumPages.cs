using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the album's book and its painter read of the paging state (the HUD's, or a test's).</summary>
public interface IAlbumPaging
{
    RulesData Rules { get; }
    GameState State { get; }
    int BookPage { get; }
    /// <summary>The rarity the filter shows (−1 for all).</summary>
    int BookRarityShown { get; }
    string? BookSelected { get; }
    IReadOnlyList<AlbumSlot> BookPageSlotsOf(int page);
    void BookGoToPage(int page);
    void BookRarity(int rarity);
    void BookSelectAt(string? defId, Vector2 viewPoint);
    event Action? BookChanged;
}

/// <summary>A card place on a page, as fractions of the page from its bottom-left corner.</summary>
public sealed record SlotRect(int index, float u, float v, float w, float h, float labelV);

/// <summary>
/// Paints one side of an album page into a picture with a 2D paint pass: the paper with its header, the card
/// places of the slot layout (a card's picture or a drawn card, copies, the new ribbon, the number, the filter
/// mark) and the gold frame of the chosen card; the endpaper with the collection's count. The art pass paints
/// everything black but the card pictures, which the book adds over its lit paper so they shine.
/// </summary>
public sealed class AlbumPages
{
    public const int Layer = PackOpening.AlbumPageLayer;
    public const float W = 2.4f, H = 3.6f;
    public const int PictureWidth = 512, PictureHeight = 768;

    public static readonly string[] SectionNames = ["Comunes", "Poco comunes", "Raros", "Legendarios"];
    public static readonly ColorF[] Ink = [Palette.Hex("#6b5a48"), Palette.Hex("#4d6b5a"), Palette.Hex("#5d4f7a"), Palette.Hex("#7a5c1c")];
    public static readonly ColorF[] Paper = AlbumArt.PaperTints;

    public enum Anchor { Left, Centre, Right }

    /// <summary>One element of a page in page units (origin bottom left, y up); depth orders them, higher on top.</summary>
    public sealed record Element(float X, float Y, float Width, float Height, float Depth, ColorF Colour,
        bool CardFace = false, string? Text = null, Anchor Align = Anchor.Centre, float Angle = 0,
        Texture? Texture = null, RenderTarget? Picture = null);

    private readonly Scene scene;
    private readonly IAlbumPaging paging;
    private readonly AlbumArt art;
    private readonly GuiFont? font;
    private readonly Painter painter = new();
    private readonly Dictionary<Texture, GuiTexture> paperTextures = new(ReferenceEqualityComparer.Instance);
    private bool emitting;

    /// <summary>The slot rectangles, sorted by index: the rectangle of slot s is the s-th.</summary>
    public IReadOnlyList<SlotRect> Rects { get; }
    /// <summary>The elements of the page last built (kept for a look after the paint).</summary>
    public List<Element> Built { get; } = [];
    /// <summary>Pictures painted so far.</summary>
    public int Renders { get; private set; }

    private AlbumPages(Scene scene, IAlbumPaging paging, AlbumArt art, GuiFont? font, IReadOnlyList<SlotRect> rects)
    {
        this.scene = scene; this.paging = paging; this.art = art; this.font = font;
        Rects = rects;
    }

    /// <summary>The painter for the art's slot layout; null, with the reason, when the layout cannot be used.</summary>
    public static AlbumPages? Create(Scene scene, IAlbumPaging paging, AlbumArt art, GuiFont? font, out string? error)
    {
        var rects = ReadSlots(art.slots, out error);
        return rects is null ? null : new AlbumPages(scene, paging, art, font, rects);
    }

    private sealed class SlotFile
    {
        public List<SlotRect?>? slots { get; set; }
    }

    /// <summary>
    /// The slot layout's rectangles sorted by index (stable), or null when the text is not a layout with exactly one
    /// rectangle for each index 0 to 8: a page looks its slots up by position, so anything else would misplace cards.
    /// </summary>
    public static IReadOnlyList<SlotRect>? ReadSlots(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "no slot layout"; return null; }
        SlotFile? file;
        try
        {
            file = JsonSerializer.Deserialize<SlotFile>(json);
        }
        catch (JsonException e)
        {
            error = "slot layout unreadable: " + e.Message;
            return null;
        }
        if (file?.slots is not { } list) { error = "slot layout without \"slots\""; return null; }
        var rects = list.Where(r => r is not null).Select(r => r!).OrderBy(r => r.index).ToList();
        if (rects.Count != Album.PerPage || rects.Select((r, i) => r.index == i).Any(ok => !ok))
        {
            error = string.Format(CultureInfo.InvariantCulture, "slot layout needs one rectangle for each index 0 to 8, has {0}: {1}",
                rects.Count, string.Join(",", rects.Select(r => r.index.ToString(CultureInfo.InvariantCulture))));
            return null;
        }
        return rects;
    }

    /// <summary>The slot under a page's texture coordinate (edges inclusive, the lower index on a shared edge), or −1.</summary>
    public int SlotAt(Vector2 uv)
    {
        for (int i = 0; i < Rects.Count; i++)
        {
            var r = Rects[i];
            if (r.u <= uv.X && uv.X <= r.u + r.w && r.v <= uv.Y && uv.Y <= r.v + r.h) return i;
        }
        return -1;
    }

    /// <summary>The name as it fits: whole up to max characters, else its first max − 1 and "…".</summary>
    public static string Short(string? name, int max)
    {
        name ??= "";
        return name.Length <= max ? name : name[..Math.Max(0, max - 1)] + "…";
    }

    private static ColorF Blend(ColorF from, ColorF to, float p) => new(
        from.R + (to.R - from.R) * p, from.G + (to.G - from.G) * p, from.B + (to.B - from.B) * p, from.A + (to.A - from.A) * p);

    // ------------------------------------------------------------------ building a page

    private void Quad(float x, float y, float w, float h, float depth, ColorF colour, Texture? texture = null, float angle = 0, bool cardFace = false, RenderTarget? picture = null) =>
        Built.Add(new Element(x, y, w, h, depth, Pass(colour, cardFace), cardFace, null, Anchor.Centre, angle, texture, picture));

    private void Text(string text, float x, float y, float height, ColorF colour, Anchor anchor, float depth) =>
        Built.Add(new Element(x, y, 0, height, depth, Pass(colour, false), false, text, anchor));

    /// <summary>A card face is black on the paper and white on the art pass; everything else its colour, or black on the art pass.</summary>
    private ColorF Pass(ColorF colour, bool cardFace) =>
        cardFace ? (emitting ? ColorF.White : ColorF.Black) : emitting ? new ColorF(0, 0, 0, colour.A) : colour;

    /// <summary>Lays out one page side for the pass (page −1 the endpaper with the count, below it the plain back endpaper past the last page).</summary>
    public List<Element> Build(int page, bool emission)
    {
        emitting = emission;
        Built.Clear();
        if (page == -1) Endpaper();
        else if (page >= 0) CardPage(page);
        else BackEndpaper();
        return Built;
    }

    // past the last page the book shows its back endpaper, never bare paper
    private void BackEndpaper() => Quad(0, 0, W, H, 0, ColorF.White, art.endpaper);

    private void Endpaper()
    {
        var R = paging.Rules;
        Quad(0, 0, W, H, 0, ColorF.White, art.endpaper);
        Quad(0.576f, 1.458f, 1.248f, 0.306f, 0.01f, Palette.Hex("#faf1e3"));
        Text(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Collection.DistinctOwned(paging.State), R.cats.Count),
            1.2f, 1.6128f, 0.2f, Palette.Hex("#521f7a"), Anchor.Centre, 0.02f);
    }

    private void CardPage(int page)
    {
        var R = paging.Rules;
        var section = Album.SectionOf(R, page);
        int k = (int)section;
        var ink = Ink[k];
        int first = Album.FirstPage(R, section);
        int end = section == Rarity.Legendary ? Album.PageCount(R) : Album.FirstPage(R, section + 1);
        Quad(0, 0, W, H, 0, ColorF.White, art.pageBases.Length > k ? art.pageBases[k] : null);
        Text("• " + SectionNames[k], 0.22f, 3.45f, 0.13f, ink, Anchor.Left, 0.02f);
        Text(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", page - first + 1, end - first), 2.18f, 3.45f, 0.1f, ink, Anchor.Right, 0.02f);
        string? selected = paging.BookSelected;
        foreach (var s in paging.BookPageSlotsOf(page))
        {
            if (s.slot < 0 || s.slot >= Rects.Count) continue;
            var r = Rects[s.slot];
            float x = r.u * W, y = r.v * H, w = r.w * W, h = r.h * H;
            var rc = Palette.ForRarity(s.def.rarity);
            if (selected is not null && string.Equals(s.def.id, selected, StringComparison.Ordinal))
                Quad(x - 0.04f, y - 0.04f, w + 0.08f, h + 0.08f, 0.005f, Palette.Hex("#ffcc33"));
            if (s.copies < 1)
                Text("?", x + w / 2, y + 0.52f * h, 0.42f, Blend(Paper[k], ink, 0.5f), Anchor.Centre, 0.02f);
            else
            {
                if (art.Card(s.def.number) is { } picture)
                    Quad(x + 0.015f, y + 0.015f, w - 0.03f, h - 0.03f, 0.01f, ColorF.White, cardFace: true, picture: picture);
                else
                {
                    Quad(x + 0.02f, y + 0.02f, w - 0.04f, h - 0.04f, 0.01f, rc);
                    Quad(x + 0.06f, y + 0.06f, w - 0.12f, h - 0.12f, 0.015f, Palette.Hex("#fbf7ef"));
                    Quad(x + 0.08f, y + 0.36f * h, w - 0.16f, 0.56f * h, 0.02f, Blend(rc, ColorF.White, 0.65f));
                    Text("=^.^=", x + w / 2, y + 0.64f * h, 0.16f, Blend(rc, ColorF.Black, 0.35f), Anchor.Centre, 0.03f);
                    Text(Short(s.def.name, 18), x + w / 2, y + 0.25f * h, 0.045f, Palette.Hex("#4a3b2c"), Anchor.Centre, 0.03f);
                    Text(Packs.RarityLabel(s.def.rarity), x + w / 2, y + 0.15f * h, 0.038f, Blend(rc, ColorF.Black, 0.2f), Anchor.Centre, 0.03f);
                }
                if (s.copies > 1)
                {
                    Quad(x + w - 0.2f, y + h - 0.15f, 0.22f, 0.15f, 0.035f, Palette.Hex("#6b5a48"));
                    Text("×" + s.copies.ToString(CultureInfo.InvariantCulture), x + w - 0.09f, y + h - 0.075f, 0.07f, ColorF.White, Anchor.Centre, 0.04f);
                }
                if (s.isNew)
                {
                    Quad(x - 0.02f, y + 0.12f, 0.36f, 0.12f, 0.035f, Palette.Hex("#ff4d6d"), angle: 8);
                    Text("NUEVO", x + 0.16f, y + 0.18f, 0.06f, ColorF.White, Anchor.Centre, 0.04f);
                }
            }
            Text(string.Format(CultureInfo.InvariantCulture, "#{0:000}", s.def.number), x + w / 2, r.labelV * H, 0.07f, ink, Anchor.Centre, 0.02f);
            if (!s.matches) Text("Filtro", x + w / 2, r.labelV * H - 0.08f, 0.06f, ink, Anchor.Centre, 0.045f);
        }
    }

    // ------------------------------------------------------------------ painting

    /// <summary>Paints a page side into the picture: white paper, or black for the art pass.</summary>
    public void Render(int page, RenderTarget target, bool emission)
    {
        Build(page, emission);
        Renders++;
        painter.Clear();
        float sx = target.Width / W, sy = target.Height / H;
        // lower depth first; equal depths keep their order
        var order = Built.Select((e, i) => (e, i)).OrderBy(p => p.e.Depth).ThenBy(p => p.i);
        foreach (var (e, _) in order)
        {
            var c = new Rgba(e.Colour.R, e.Colour.G, e.Colour.B, e.Colour.A);
            if (e.Text is { } text)
            {
                if (font is null) continue;
                float size = e.Height * sy * 1.25f;
                float px = e.X * sx, py = (H - e.Y) * sy, lh = size * 1.6f;
                switch (e.Align)
                {
                    case Anchor.Left:
                        painter.Text(new GuiRect(px, py - lh / 2, 4000, lh), text, font, size, c, centred: false);
                        break;
                    case Anchor.Right:
                        float tw = TextLayout.Build(text, new TextFormat(font, size, false, false, false, c)).Width;
                        painter.Text(new GuiRect(px - tw, py - lh / 2, tw + 1, lh), text, font, size, c, centred: false);
                        break;
                    default:
                        painter.Text(new GuiRect(px - 2000, py - lh / 2, 4000, lh), text, font, size, c);
                        break;
                }
                continue;
            }
            var r = new GuiRect(e.X * sx, (H - e.Y - e.Height) * sy, e.Width * sx, e.Height * sy);
            var m = e.Angle == 0 ? Matrix3x2.Identity : Matrix3x2.CreateRotation(-e.Angle * MathF.PI / 180, r.Center);
            var tex = e.Picture?.Gui ?? (e.Texture is { } t ? PaperPicture(t) : null);
            if (tex is not null) painter.List.AddImage(m, tex, r, new GuiRect(0, 0, 1, 1), c);
            else painter.List.AddRect(m, r, c, 0, default, 0);
        }
        painter.Paint(scene, target, emission ? new ColorF(0, 0, 0, 1) : ColorF.White);
    }

    /// <summary>A paper texture as the paint pass takes it (its rows top first), made once per texture.</summary>
    private GuiTexture PaperPicture(Texture t)
    {
        if (paperTextures.TryGetValue(t, out var g)) return g;
        g = new GuiTexture(t.Width, t.Height, t.Name);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t[x, y];
                g.SetPixel(x, t.Height - 1 - y, new Rgba(c.R, c.G, c.B, c.A));
            }
        g.Apply();
        paperTextures[t] = g;
        return g;
    }
}
