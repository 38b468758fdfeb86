/*
 * Paints the interface kit's textures pixel by pixel from distance fields, so no image files are
 * read here. Register gives the asset store one deferred painter for each id, and that painter
 * calls Paint, which picks a builder by id and turns its canvas into a texture. Builders describe
 * outlines as functions that are negative inside and hand them to Shape, which lays down shadow,
 * rim, fill and highlight; GlyphOn then adds icons from the font. Layers go straight onto the same
 * canvas, so the order of calls within a builder decides what covers what. Nothing is kept between
 * calls except the fixed palette.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The interface kit painted in code: cream paper with a plum rim, a soft shadow under it and a light line inside
/// its top edge. Each piece is sized so that the border fractions of <see cref="Hud.KitBorders"/> hold its corners
/// and the stretched middle is plain; pieces that are tinted (price pills, discs, the ring, the paint drop) are
/// painted light so a tint colours them.
/// </summary>
public static class HudKitPieces
{
    static readonly Rgba Ink = Hud.Ink;
    static readonly Rgba Paper = new(1f, 0.973f, 0.918f, 1), PaperShade = new(0.97f, 0.925f, 0.84f, 1);
    /// <summary>
    /// The alpha of 0.22 is the shadow's strongest value; Shape scales it down further towards the
    /// soft edge.
    /// </summary>
    static readonly Rgba Shadow = new(0.23f, 0.16f, 0.25f, 0.22f);
    static readonly Rgba Honey = new(0.98f, 0.8f, 0.42f, 1), HoneyDeep = new(0.9f, 0.64f, 0.26f, 1);
    static readonly Rgba Ash = new(0.86f, 0.84f, 0.86f, 1), AshDeep = new(0.74f, 0.71f, 0.74f, 1);
    static readonly Rgba Berry = new(0.93f, 0.45f, 0.47f, 1), BerryDeep = new(0.78f, 0.3f, 0.34f, 1);
    static readonly Rgba Well = new(0.93f, 0.87f, 0.76f, 1), WellDeep = new(0.86f, 0.78f, 0.65f, 1);
    static readonly Rgba Gold = new(0.96f, 0.74f, 0.27f, 1), White = new(1, 1, 1, 1);
    static readonly Rgba Mint = new(0.45f, 0.8f, 0.55f, 1), Lemon = new(0.97f, 0.8f, 0.3f, 1), Red = new(0.92f, 0.42f, 0.38f, 1);
    static readonly Rgba CorkFill = new(0.8f, 0.6f, 0.4f, 1), Wood = new(0.6f, 0.38f, 0.22f, 1), WoodLight = new(0.72f, 0.5f, 0.3f, 1);

    /// <summary>Every piece painted here, by its id under "HUD/".</summary>
    public static readonly IReadOnlyList<string> Ids =
    [
        "ui_window", "ui_card", "ui_cloud", "ui_tooltip", "ui_button", "ui_button_primary", "ui_button_disabled",
        "ui_button_danger", "ui_slot", "ui_slot_on", "ui_bar", "ui_bar_fill", "ui_search", "ui_cork", "ui_postcard",
        "ui_status_track", "ui_status_green", "ui_status_yellow", "ui_status_red", "ui_status_panel", "ui_tile",
        "ui_tile_on", "ui_tile_locked", "ui_price", "ui_cart_wide", "ui_cart_square", "ui_top_tab", "ui_top_tab_on",
        "ui_tab_on", "ui_tab_off", "ui_tray", "ui_scroll_track", "ui_scroll_thumb", "ui_badge", "ui_handle_up",
        "ui_handle_down", "ui_round_tab", "ui_round_tab_on", "ui_round_mint", "ui_round_peach", "ui_round_lilac",
        "ui_round_sky", "ui_round_butter", "ui_round_strawberry", "ui_avatar_ring", "ui_paint_drop", "ui_pin",
        "ui_check_stamp", "ui_note", "ui_note_wait", "ui_note_gold", "paper_card", "paper_tag", "pack_swipe",
        "pack_scissors",
    ];

    /// <summary>Registers every piece under "HUD/" + id, painted on first load.</summary>
    public static void Register(Assets assets, Fonts fonts)
    {
        foreach (var id in Ids)
        {
            var name = id;
            // A key that is already registered is left alone, so a texture put in earlier under
            // the same name wins over the painted one. The closure holds the fonts until the piece
            // is loaded, so they must still be usable then.
            if (!assets.IsRegistered("HUD/" + name)) assets.Register("HUD/" + name, () => Paint(name, fonts));
        }
    }

    /// <summary>A piece by id, or none for an id not painted here.</summary>
    public static GuiTexture? Paint(string id, Fonts? fonts = null)
    {
        // This switch and Ids have to name the same pieces: an id listed there without an arm here
        // would register a painter that yields null. The accent discs index the colour table by
        // enum value, so that table must keep the enum's order.
        var c = id switch
        {
            "ui_window" => Window(),
            "ui_card" => Box(200, 160, 22, Paper, Ink, 4, shade: PaperShade),
            "ui_cloud" => Cloud(),
            "ui_tooltip" => Box(200, 100, 18, White, Ink, 4),
            "ui_button" => Button(Paper, PaperShade, Ink),
            "ui_button_primary" => Button(Honey, HoneyDeep, Ink),
            "ui_button_disabled" => Button(Ash, AshDeep, Ink.WithAlpha(0.45f)),
            "ui_button_danger" => Button(Berry, BerryDeep, Ink),
            "ui_slot" => Slot(false),
            "ui_slot_on" => Slot(true),
            "ui_bar" => Box(400, 80, 34, Well, Ink, 4, shadow: false, inset: true),
            "ui_bar_fill" => Box(414, 80, 34, Honey, Ink, 4, shadow: false, shade: HoneyDeep),
            "ui_search" => Search(fonts),
            "ui_cork" => Cork(),
            "ui_postcard" => Postcard(),
            "ui_status_track" => Box(500, 100, 44, Well, Ink, 6, shadow: false, inset: true),
            "ui_status_green" => Box(500, 100, 44, Mint, Ink, 6, shadow: false),
            "ui_status_yellow" => Box(500, 100, 44, Lemon, Ink, 6, shadow: false),
            "ui_status_red" => Box(500, 100, 44, Red, Ink, 6, shadow: false),
            "ui_status_panel" => StatusPanel(),
            "ui_tile" => Box(200, 200, 26, Paper, Ink, 4, shade: PaperShade),
            "ui_tile_on" => Tile(true),
            "ui_tile_locked" => Box(200, 200, 26, Ash, Ink.WithAlpha(0.5f), 4, shade: AshDeep),
            "ui_price" => Box(220, 90, 38, White, Ink, 4),
            "ui_cart_wide" => CartWide(fonts),
            "ui_cart_square" => CartSquare(fonts),
            "ui_top_tab" => Tab(200, 120, Paper, PaperShade, Ink.WithAlpha(0.7f)),
            "ui_top_tab_on" => Tab(200, 120, Honey, Honey, Ink),
            "ui_tab_on" => Tab(200, 100, Honey, Honey, Ink),
            "ui_tab_off" => Tab(200, 100, Paper, PaperShade, Ink.WithAlpha(0.7f)),
            "ui_tray" => Box(520, 180, 56, Paper, Ink, 5, shade: PaperShade),
            "ui_scroll_track" => Box(400, 40, 17, Well, Ink.WithAlpha(0.5f), 3, shadow: false, inset: true),
            "ui_scroll_thumb" => Box(140, 40, 17, Honey, Ink, 3, shadow: false),
            "ui_badge" => Box(80, 80, 30, Berry, Ink, 5, shadow: false),
            "ui_handle_up" => Handle(fonts, up: true),
            "ui_handle_down" => Handle(fonts, up: false),
            "ui_round_tab" => Disc(Paper),
            "ui_round_tab_on" => Disc(Honey),
            "ui_round_mint" => Disc(Hud.AccentColors[(int)Hud.Accent.Mint]),
            "ui_round_peach" => Disc(Hud.AccentColors[(int)Hud.Accent.Peach]),
            "ui_round_lilac" => Disc(Hud.AccentColors[(int)Hud.Accent.Lilac]),
            "ui_round_sky" => Disc(Hud.AccentColors[(int)Hud.Accent.Sky]),
            "ui_round_butter" => Disc(Hud.AccentColors[(int)Hud.Accent.Butter]),
            "ui_round_strawberry" => Disc(Hud.AccentColors[(int)Hud.Accent.Strawberry]),
            "ui_avatar_ring" => Ring(),
            "ui_paint_drop" => Drop(),
            "ui_pin" => Pin(),
            "ui_check_stamp" => Stamp(fonts),
            "ui_note" => Note(new Rgba(1f, 0.96f, 0.78f, 1)),
            "ui_note_wait" => Note(new Rgba(0.86f, 0.9f, 0.97f, 1)),
            "ui_note_gold" => Note(new Rgba(0.99f, 0.84f, 0.42f, 1)),
            "paper_card" => Box(160, 160, 12, Paper, Ink, 2.5f, shadow: false),
            "paper_tag" => Box(96, 96, 12, Paper, Ink, 2.2f, shadow: false),
            "pack_swipe" => Swipe(fonts),
            "pack_scissors" => Glyph(fonts, "scissors", 160, 160, Ink, Paper),
            _ => null,
        };
        // An unknown id leaves the canvas null, and that null is passed on instead of throwing.
        // The texture carries the same "HUD/" name as its registration key.
        return c?.ToTexture("HUD/" + id);
    }

    // ---------------------------------------------------------------- shapes

    /// <summary>Signed distance to a rounded rect (negative inside).</summary>
    static float RoundRect(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        // The rectangle is folded onto one quadrant around its centre, so a single corner
        // calculation serves all four. The radius must not exceed half the shorter side, or the
        // straight edges no longer land on the given coordinates.
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        // These are the offsets past the corner circle's centre. For a box from 0 to 100 with
        // radius 20, the point (100, 50) gives 20 and -30.
        float qx = MathF.Abs(px - cx) - ((x1 - x0) / 2 - r), qy = MathF.Abs(py - cy) - ((y1 - y0) / 2 - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root measures points beyond the corner centres, and the Min term measures points
        // deep inside, where both offsets are negative. In the 0 to 100 box with radius 20, (100,
        // 50) gives 20 + 0 - 20 = 0, on the edge; the centre gives 0 - 30 - 20 = -50; the corner
        // (100, 100) gives 28.3 - 20 = 8.3, outside the rounding.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Paints a shape given by its distance field: a soft shadow below, the rim, the fill (a shade towards the
    /// bottom when given), and a light line just inside the top.
    /// </summary>
    static void Shape(HudArt.Canvas c, Func<float, float, float> sdf, Rgba fill, Rgba rim, float rimW,
        Rgba? shade = null, bool shadow = true, bool inset = false, bool gleam = true)
    {
        // A first pass finds the rows the shape really covers, so the shade runs over the shape
        // and not over the canvas margins. A shape that runs off the canvas is measured only as
        // far as the last visible row.
        float top = float.MaxValue, bottom = 0;
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
                if (sdf(x + 0.5f, y + 0.5f) < 0) { top = MathF.Min(top, y); bottom = MathF.Max(bottom, y); }
        // At least 1, so a shape of a single row, or one with no pixel inside, does not divide by
        // zero or by a negative span.
        float span = MathF.Max(1, bottom - top);
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                // Distances are sampled at pixel centres, hence the half.
                float px = x + 0.5f, py = y + 0.5f;
                if (shadow)
                {
                    // Sampling 5 pixels higher moves the shadow 5 pixels down. It is painted
                    // before the rim and fill so that they cover it. Strength is 0 at a distance
                    // of 4, half at 1 and full from -2 inwards, so it fades out about 9 pixels
                    // below a straight bottom edge.
                    float ds = sdf(px, py - 5);
                    if (ds < 4) c.Over(x, y, Shadow, Math.Clamp((4 - ds) / 6, 0, 1));
                }
                float d = sdf(px, py);
                if (d > 1) continue;
                // The edge is smoothed over one pixel: d = 0.5 gives coverage 0, d = 0 gives a
                // half and d = -0.5 gives 1. Deeper pixels pass values above 1. The rim colour
                // goes under the whole shape, not just its border, so it shows through a
                // translucent fill.
                c.Over(x, y, rim, 0.5f - d);
                // Distance to the inner outline, which lies rimW inside the outer one. With a rim
                // of 0 both outlines coincide and the fill covers the same area as the rim.
                float inner = d + rimW;
                if (inner > 1) continue;
                var f = fill;
                if (shade is { } s)
                {
                    float t = Math.Clamp((py - top) / span, 0, 1);
                    // Squaring holds the upper part near the plain fill: halfway down only 25 % of
                    // the shade is mixed in, and three quarters down 56 %.
                    t = t * t;
                    f = Mix(fill, s, t);
                }
                if (inset)
                {
                    // a well: darker just under its top rim
                    float below = sdf(px, py - rimW * 2.2f);
                    // The point 2.2 rims higher is outside the fill, so this pixel is close under
                    // the top. On a straight top edge with a rim of 4, the dark band runs from
                    // depth 4 to 12.8; the side walls get none away from the corners, because the
                    // sample above them is equally deep.
                    if (below > -rimW) f = Mix(f, Ink, 0.12f);
                }
                c.Over(x, y, f, 0.5f - inner);
                if (gleam && !inset)
                {
                    // the light line: inside the rim, only where the shape's edge lies above
                    float up = sdf(px, py - rimW * 1.6f);
                    // The line is centred 0.9 rims inside the fill's edge and is half a rim wide
                    // to either side. For a rim of 4 its centre lies 7.6 pixels below the top
                    // edge, with a strength of 0.55 fading outwards.
                    float band = MathF.Abs(inner + rimW * 0.9f);
                    // The test on the sample above keeps the line off the sides and the bottom.
                    // With a rim of 0 the band test fails first, so there is no line and no
                    // division by zero, which is why rimless faces may leave gleam on.
                    if (up > -rimW * 0.6f && band < rimW * 0.5f) c.Over(x, y, White, 0.55f * (1 - band / (rimW * 0.5f)));
                }
            }
    }

    /// <summary>
    /// Blends alpha as well as colour and does not clamp t, so callers keep it within 0 to 1.
    /// </summary>
    static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>A rounded box filling the canvas less a margin for the shadow (6 below, 3 round).</summary>
    static HudArt.Canvas Box(int w, int h, float radius, Rgba fill, Rgba rim, float rimW, Rgba? shade = null,
        bool shadow = true, bool inset = false)
    {
        var c = new HudArt.Canvas(w, h);
        // With a shadow the margin is 3 at the left, top and right and 8 at the bottom, where the
        // shadow falls. Without one, 1.5 all round is enough for the smoothed edge.
        float m = shadow ? 3 : 1.5f, mb = shadow ? 8 : 1.5f;
        Shape(c, (x, y) => RoundRect(x, y, m, m, w - m, h - mb, radius), fill, rim, rimW, shade, shadow, inset);
        return c;
    }

    static HudArt.Canvas Button(Rgba face, Rgba deep, Rgba rim)
    {
        // a raised pill: the face over a darker lip
        const int w = 260, h = 120;
        var c = new HudArt.Canvas(w, h);
        // The lip goes first and carries the rim and the shadow. Its bottom is at h - 4, 12 pixels
        // below the face's, so 7.5 pixels of lip stay visible above the 4.5 rim.
        Shape(c, (x, y) => RoundRect(x, y, 3, 6, w - 3, h - 4, 38), deep, rim, 4.5f, shadow: true, gleam: false);
        // The face starts exactly one rim width inside the lip at the left, top and right (3 + 4.5
        // = 7.5 and 6 + 4.5 = 10.5), so it meets the rim without covering it.
        Shape(c, (x, y) => RoundRect(x, y, 7.5f, 10.5f, w - 7.5f, h - 16, 32), face, face, 0, shade: Mix(face, deep, 0.35f), shadow: false);
        return c;
    }

    static HudArt.Canvas Slot(bool on)
    {
        const int s = 160;
        var c = new HudArt.Canvas(s, s);
        if (on)
        {
            // The gold plate is painted first and the well over it starts 10 pixels further in,
            // which leaves a gold frame 10 pixels wide. Both states share one canvas size.
            Shape(c, (x, y) => RoundRect(x, y, 2, 2, s - 2, s - 2, 30), Gold, Gold, 0, shadow: false, gleam: false);
            Shape(c, (x, y) => RoundRect(x, y, 12, 12, s - 12, s - 12, 22), new Rgba(1f, 0.95f, 0.8f, 1), Ink, 4, shadow: false, inset: true);
        }
        else Shape(c, (x, y) => RoundRect(x, y, 6, 6, s - 6, s - 6, 26), new Rgba(0.97f, 0.93f, 0.85f, 1), Ink.WithAlpha(0.55f), 3.5f, shadow: false, inset: true);
        return c;
    }

    static HudArt.Canvas Tile(bool on)
    {
        const int s = 200;
        var c = new HudArt.Canvas(s, s);
        Shape(c, (x, y) => RoundRect(x, y, 2, 2, s - 2, s - 4, 34), Gold.WithAlpha(on ? 1 : 0), Gold, 0, shadow: false, gleam: false);
        // Painted over the gold plate, which shows 10 pixels at the sides and top and 12 below,
        // where this tile's shadow falls on it.
        Shape(c, (x, y) => RoundRect(x, y, 12, 12, s - 12, s - 16, 26), new Rgba(1f, 0.96f, 0.84f, 1), Ink, 4, shade: new Rgba(0.99f, 0.9f, 0.7f, 1));
        return c;
    }

    static HudArt.Canvas Tab(int w, int h, Rgba fill, Rgba shade, Rgba rim)
    {
        // rounded at the top only: the bottom runs off the canvas
        var c = new HudArt.Canvas(w, h);
        // The rectangle ends 40 below the canvas and its radius is 36, so the lower corners start
        // curving 4 pixels out of sight. The overrun has to stay larger than the radius plus any
        // edge smoothing, or the sides would bend in at the bottom.
        Shape(c, (x, y) => RoundRect(x, y, 3, 3, w - 3, h + 40, 36), fill, rim, 4, shade: shade, shadow: false);
        return c;
    }

    static HudArt.Canvas Disc(Rgba fill)
    {
        const int s = 128;
        var c = new HudArt.Canvas(s, s);
        var deep = Mix(fill, Ink, 0.18f);
        // The darker disc reaches down to y = 119 and the face over it only to y = 109. After the
        // rim of 5, that leaves a 5 pixel lip at the bottom.
        Shape(c, (x, y) => Vector2.Distance(new(x, y), new(64, 62)) - 57, deep, Ink, 5, shadow: true, gleam: false);
        Shape(c, (x, y) => Vector2.Distance(new(x, y), new(64, 59)) - 50, fill, fill, 0, shade: Mix(fill, deep, 0.5f), shadow: false);
        c.Ellipse(46, 36, 18, 8, -0.5f, White.WithAlpha(0.45f));
        return c;
    }

    static HudArt.Canvas Ring()
    {
        // cream ring with plum rims, white so that a tint golds it
        const int s = 128;
        var c = new HudArt.Canvas(s, s);
        // Taking the absolute distance from a circle of radius 56 turns the disc into a band from
        // 49.5 to 62.5. Both of its edges get a rim of 3, which leaves 7 pixels of white between
        // them, and the hole stays unpainted.
        Shape(c, (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(64, 64)) - 56) - 6.5f, White, Ink, 3, shadow: false, gleam: false);
        return c;
    }

    static HudArt.Canvas Drop()
    {
        const int s = 128;
        var c = new HudArt.Canvas(s, s);
        static float DropSdf(float x, float y)
        {
            float body = Vector2.Distance(new(x, y), new(64, 80)) - 38;
            // the point: a cone up to (64, 10)
            float dx = MathF.Abs(x - 64), dy = y - 10;
            // The half width grows by 0.52 for each row below the tip. At y = 82 it is 37.4,
            // almost the round body's radius of 38, so the flanks run into the circle. Above the
            // tip the distance to the point itself is used.
            float cone = dy < 0 ? Vector2.Distance(new(x, y), new(64, 10)) : dx - dy * 0.52f;
            // Max cuts the cone off at y = 82, since it would otherwise go on widening past the
            // body; Min then joins the two into one outline.
            return MathF.Min(body, MathF.Max(cone, y - 82));
        }
        Shape(c, DropSdf, White, new Rgba(0.55f, 0.55f, 0.6f, 1), 4, shade: new Rgba(0.85f, 0.85f, 0.88f, 1), shadow: false, gleam: false);
        c.Ellipse(50, 72, 8, 14, 0.4f, White.WithAlpha(0.7f));
        return c;
    }

    static HudArt.Canvas Pin()
    {
        const int s = 96;
        var c = new HudArt.Canvas(s, s);
        // Painted before the head, so the head covers the part where they overlap.
        c.Ellipse(52, 60, 6, 18, 0.35f, Shadow);
        Shape(c, (x, y) => Vector2.Distance(new(x, y), new(48, 42)) - 30, Berry, Ink, 4, shade: BerryDeep, shadow: true, gleam: false);
        c.Ellipse(38, 32, 10, 6, -0.6f, White.WithAlpha(0.6f));
        return c;
    }

    static HudArt.Canvas Note(Rgba fill)
    {
        // a paper note a little turned at its lower right corner
        const int w = 200, h = 200;
        var c = new HudArt.Canvas(w, h);
        // All four corners have the same radius of 8; the larger margin at the bottom leaves room
        // for the shadow.
        Shape(c, (x, y) => RoundRect(x, y, 4, 4, w - 4, h - 9, 8), fill, Ink.WithAlpha(0.7f), 3, shade: Mix(fill, Ink, 0.08f));
        return c;
    }

    static HudArt.Canvas Cloud()
    {
        // a long soft cloud: round bumps in the corners, straight middle so it stretches
        const int w = 300, h = 120;
        var c = new HudArt.Canvas(w, h);
        static float CloudSdf(float x, float y)
        {
            float d = RoundRect(x, y, 10, 14, w - 10, h - 16, 40);
            // Min joins each bump to the body before any painting, so one rim runs round the whole
            // outline. The upper bumps rise to y = 6, 8 above the body, and end at x = 80 and x =
            // 220; the lower ones end further out, so the columns between are plain and can
            // stretch.
            d = MathF.Min(d, Vector2.Distance(new(x, y), new(52, 34)) - 28);
            d = MathF.Min(d, Vector2.Distance(new(x, y), new(w - 52, 34)) - 28);
            d = MathF.Min(d, Vector2.Distance(new(x, y), new(40, h - 36)) - 26);
            d = MathF.Min(d, Vector2.Distance(new(x, y), new(w - 40, h - 36)) - 26);
            return d;
        }
        Shape(c, CloudSdf, White, Ink, 4, shade: Paper);
        return c;
    }

    static HudArt.Canvas Window()
    {
        // 510 × 364: the paper body below two cat ears that stand in the top 38 texels
        const int w = 510, h = 364;
        var c = new HudArt.Canvas(w, h);
        static float Ear(float x, float y, float x0, float x1)
        {
            // a rounded triangle from the body's top up to a point
            float mid = (x0 + x1) / 2, top = 6, baseY = 60;
            float half = (x1 - x0) / 2;
            // Runs from 0 at the tip (y = 6) to 1 at the base (y = 60), so the half width opens
            // linearly. For the ear from 62 to 146 it reaches 42.
            float t = Math.Clamp((y - top) / (baseY - top), 0, 1);
            float dx = MathF.Abs(x - mid) - half * t;
            // The factor 0.8 turns the horizontal gap into roughly the distance at right angles to
            // the slanted side (54 / 68.4 is about 0.79), which keeps the rim's width even.
            // Subtracting 4 grows the ear outwards by that much, so its top lies at y = 2.
            return MathF.Max(dx * 0.8f, MathF.Max(top - y, y - baseY)) - 4;
        }
        static float Body(float x, float y) => RoundRect(x, y, 5, 38, w - 5, h - 9, 42);
        // The ears reach down past the body's top at y = 38, so the union leaves no gap and no rim
        // line where they join.
        static float All(float x, float y) => MathF.Min(Body(x, y), MathF.Min(Ear(x, y, 62, 146), Ear(x, y, 364, 448)));
        Shape(c, All, Paper, Ink, 6, shade: PaperShade);
        // the ears' pink insides
        var pink = new Rgba(0.96f, 0.7f, 0.74f, 1);
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < w; x++)
            {
                // Adding 6 outweighs the 4 the ear grows by, so the pink ends 2 pixels inside its
                // own narrower triangle. Its centres, 104 and 406, are those of the outer ears.
                float d = MathF.Min(Ear(x + 0.5f, y + 0.5f, 82, 126), Ear(x + 0.5f, y + 0.5f, 384, 428)) + 6;
                // The pink stops at y = 44, the body's top of 38 plus the rim width of 6.
                if (y + 0.5f < 44) c.Over(x, y, pink, 0.5f - d);
            }
        return c;
    }

    static HudArt.Canvas StatusPanel()
    {
        // a paper bubble with its tail at the bottom's middle (74 texels round, 104 at the bottom)
        const int w = 260, h = 220;
        var c = new HudArt.Canvas(w, h);
        static float Panel(float x, float y)
        {
            float body = RoundRect(x, y, 4, 4, w - 4, h - 42, 30);
            // t runs from 0 at y = 174 to 1 at y = 210. It starts 4 rows above the body's bottom
            // edge at 178, so the tail overlaps the body.
            float dx = MathF.Abs(x - w / 2f), t = (y - (h - 46)) / 36f;
            // The half width shrinks from 26 at the top of the tail to 0 at its end; halfway down
            // it is 13.
            float tail = MathF.Max(dx - 26 * (1 - t), MathF.Max(-t, t - 1));
            return MathF.Min(body, tail - 1);
        }
        Shape(c, Panel, Paper, Ink, 4.5f, shade: PaperShade);
        return c;
    }

    static HudArt.Canvas Cork()
    {
        const int s = 300;
        var c = new HudArt.Canvas(s, s);
        Shape(c, (x, y) => RoundRect(x, y, 3, 3, s - 3, s - 8, 22), WoodLight, Ink, 5, shade: Wood);
        // The board is laid over the wooden plate and leaves a frame 27 pixels wide at the left,
        // top and right and 26 at the bottom.
        Shape(c, (x, y) => RoundRect(x, y, 30, 30, s - 30, s - 34, 8), CorkFill, new Rgba(0.45f, 0.28f, 0.16f, 1), 3, shadow: false, inset: true);
        return c;
    }

    static HudArt.Canvas Postcard()
    {
        const int w = 250, h = 320;
        var c = new HudArt.Canvas(w, h);
        Shape(c, (x, y) => RoundRect(x, y, 3, 3, w - 3, h - 9, 10), White, Ink, 3.5f, shade: Paper);
        // a stripe of airmail marks round the edge, corners only
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundRect(x + 0.5f, y + 0.5f, 12, 12, w - 12, h - 18, 4);
                // Only the corner cells, 30 wide and 51 high, get marks. Marks along the edges
                // would be pulled out of shape when the middle is stretched.
                bool corner = (x < 30 || x > w - 30) && (y < 51 || y > h - 51);
                // Keeps a band 5 pixels deep along the inside of the inner rectangle.
                if (!corner || d > 0 || d < -5) continue;
                // Pixels with an equal x + y share a colour, which makes diagonal stripes that
                // change every 9 steps: a sum of 40 gives 4, even and red, and 45 gives 5, odd and
                // blue.
                bool red = ((int)((x + y) / 9f) & 1) == 0;
                c.Over(x, y, red ? new Rgba(0.88f, 0.4f, 0.4f, 1) : new Rgba(0.4f, 0.55f, 0.85f, 1), 0.85f);
            }
        return c;
    }

    static HudArt.Canvas Search(Fonts? fonts)
    {
        const int w = 300, h = 80;
        var c = Box(w, h, 34, White, Ink, 3.5f, shadow: false, inset: true);
        // A 48 pixel square at y = 16 is centred in the height of 80. Without an icon font the
        // field is still painted, just without its glass.
        GlyphOn(c, fonts, "search", 14, 16, 48, Ink.WithAlpha(0.7f));
        return c;
    }

    static HudArt.Canvas CartWide(Fonts? fonts)
    {
        // a honey pill with a round cart end at the left (its left 36 %)
        const int w = 300, h = 110;
        var c = new HudArt.Canvas(w, h);
        Shape(c, (x, y) => RoundRect(x, y, 3, 4, w - 3, h - 8, 34), Honey, Ink, 4.5f, shade: HoneyDeep);
        Shape(c, (x, y) => Vector2.Distance(new(x, y), new(54, 50)) - 38, Paper, Ink, 4, shadow: false, gleam: false);
        // The square from (30, 26) with side 48 has its centre at (54, 50), the centre of the
        // paper disc; move the two together.
        GlyphOn(c, fonts, "shopping-cart", 30, 26, 48, Ink);
        return c;
    }

    static HudArt.Canvas CartSquare(Fonts? fonts)
    {
        const int s = 128;
        var c = Box(s, s, 30, Honey, Ink, 5, shade: HoneyDeep);
        GlyphOn(c, fonts, "shopping-cart", 30, 26, 68, Ink);
        return c;
    }

    static HudArt.Canvas Handle(Fonts? fonts, bool up)
    {
        // a small tab, rounded at the top, with a caret
        const int w = 128, h = 52;
        var c = new HudArt.Canvas(w, h);
        // The rectangle runs 30 past the canvas with a radius of 22, so the rounded bottom and its
        // rim are out of sight.
        Shape(c, (x, y) => RoundRect(x, y, 3, 3, w - 3, h + 30, 22), Paper, Ink, 4, shade: PaperShade, shadow: false);
        GlyphOn(c, fonts, up ? "caret-up" : "caret-down", 44, 6, 40, Ink);
        return c;
    }

    static HudArt.Canvas Stamp(Fonts? fonts)
    {
        const int s = 128;
        var c = new HudArt.Canvas(s, s);
        var green = new Rgba(0.25f, 0.6f, 0.35f, 0.9f);
        Shape(c, (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(64, 64)) - 52) - 5, green, green, 0, shadow: false, gleam: false);
        GlyphOn(c, fonts, "check", 24, 24, 80, green);
        return c;
    }

    static HudArt.Canvas Swipe(Fonts? fonts)
    {
        // a pointing hand over an arrow to the right: "cut along the line"
        const int w = 360, h = 160;
        var c = new HudArt.Canvas(w, h);
        // all in the lower half: the hint stands just over the cut line, clear of the caption above it
        var line = Paper.WithAlpha(0.95f);
        // The shaft of the arrow, 16 high with a radius of 8, so its ends are half circles. Its
        // middle line is y = 142, which the arrowhead uses too.
        Shape(c, (x, y) => RoundRect(x, y, 30, 134, w - 60, 150, 8), line, Ink, 3.5f, shadow: false, gleam: false);
        Shape(c, (x, y) =>
        {
            float dx = x - (w - 66), dy = MathF.Abs(y - 142);
            // A triangle 50 long: half height 25 at its base, x = 294, narrowing to 0 at x = 344.
            // The base lies 6 pixels before the shaft's end at 300, and painting the head second
            // hides that rounded end.
            return MathF.Max(dy - (50 - dx) * 0.5f, MathF.Max(-dx, dx - 50));
        }, line, Ink, 3.5f, shadow: false, gleam: false);
        // The hand's square ends at y = 132, 2 pixels above the shaft.
        GlyphOn(c, fonts, "hand-finger", 118, 66, 66, Ink, Paper);
        return c;
    }

    static HudArt.Canvas Glyph(Fonts? fonts, string glyph, int w, int h, Rgba colour, Rgba halo)
    {
        var c = new HudArt.Canvas(w, h);
        // The glyph's size follows the height only, so it is centred across just when the canvas
        // is square; 160 by 160 gives a 128 pixel square at (16, 16).
        GlyphOn(c, fonts, glyph, (int)(w * 0.1f), (int)(h * 0.1f), (int)(h * 0.8f), colour, halo);
        return c;
    }

    /// <summary>A glyph of the icon font at (x, y) and a pixel height, with a halo round it when asked.</summary>
    static void GlyphOn(HudArt.Canvas c, Fonts? fonts, string name, int x, int y, int px, Rgba colour, Rgba? halo = null)
    {
        // A missing font, an unknown name or a glyph that cannot be rasterized leaves the canvas
        // as it was, so a piece may come out without its icon but never fails for it.
        if (fonts?.Icons is not { } font) return;
        int cp = font.CodepointByName(name);
        if (cp <= 0) return;
        if (GlyphRasterizer.Rasterize(font, cp, px) is not { } bmp) return;
        // The mask covers the whole canvas rather than the glyph's bitmap, so the halo has room to
        // spread beyond the ink.
        var mask = new float[c.W * c.H];
        // centre the glyph's ink in its px square
        int ox = x + (px - bmp.Width) / 2, oy = y + (px - bmp.Height) / 2;
        for (int j = 0; j < bmp.Height; j++)
            for (int i = 0; i < bmp.Width; i++)
            {
                int tx = ox + i, ty = oy + j;
                // The cast turns negative coordinates into very large ones, so one comparison
                // checks both ends; ink outside the canvas is dropped.
                if ((uint)tx < c.W && (uint)ty < c.H) mask[ty * c.W + tx] = bmp.Alpha[j * bmp.Width + i] / 255f;
            }
        if (halo is { } hc)
        {
            var dist = HudArt.Distance(mask, c.W, c.H);
            var ring = new float[mask.Length];
            // The halo is solid up to a distance of 5.5 and fades to nothing at 6.5.
            for (int i = 0; i < ring.Length; i++) ring[i] = Math.Clamp(6.5f - dist[i], 0, 1);
            c.Mask(ring, hc);
        }
        // The glyph goes on after the halo, which would otherwise cover it.
        c.Mask(mask, colour);
    }
}
