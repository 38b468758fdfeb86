using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>An icon of the interface: a texture (art, or painted in code) or a glyph of the icon font.</summary>
public sealed class HudIcon
{
    public GuiTexture? Texture { get; init; }
    public GuiFont? Font { get; init; }
    public int Codepoint { get; init; }
    /// <summary>The glyph's own colour; ink when none.</summary>
    public Rgba? Colour { get; init; }
    /// <summary>Width over height (1 for glyphs).</summary>
    public float Aspect => Texture is { } t ? t.Width / (float)t.Height : 1f;
}

// Icons, kit pieces as 9-slices, and the standard panels.
public sealed partial class Hud
{
    /// <summary>Border fractions (left, top, right, bottom) of the kit pieces' textures; a piece not listed has 0.2 each.</summary>
    public static readonly IReadOnlyDictionary<string, (float L, float T, float R, float B)> KitBorders = KitBorderTable();
    /// <summary>Canvas units per texture pixel of the kit pieces; a piece not listed has 0.4.</summary>
    public static readonly IReadOnlyDictionary<string, float> KitScales = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["ui_window"] = 0.3f, ["ui_card"] = 0.3f, ["ui_cloud"] = 0.3f, ["ui_tooltip"] = 0.3f, ["ui_button"] = 0.3f,
        ["ui_button_primary"] = 0.3f, ["ui_button_disabled"] = 0.3f, ["ui_button_danger"] = 0.3f, ["ui_slot"] = 0.3f,
        ["ui_slot_on"] = 0.3f, ["ui_bar"] = 0.35f, ["ui_bar_fill"] = 0.35f, ["ui_cork"] = 0.55f, ["ui_postcard"] = 0.45f,
        ["ui_status_track"] = 0.2f, ["ui_status_green"] = 0.2f, ["ui_status_yellow"] = 0.2f, ["ui_status_red"] = 0.2f,
        ["ui_tile"] = 0.36f, ["ui_tile_locked"] = 0.36f, ["ui_tile_on"] = 0.36f, ["ui_price"] = 0.3f, ["ui_cart_wide"] = 0.32f,
        ["ui_top_tab"] = 0.34f, ["ui_top_tab_on"] = 0.34f, ["ui_tray"] = 0.3f, ["ui_scroll_track"] = 0.3f,
        ["ui_scroll_thumb"] = 0.3f, ["ui_badge"] = 0.3f,
    };

    static Dictionary<string, (float, float, float, float)> KitBorderTable()
    {
        var d = new Dictionary<string, (float, float, float, float)>(StringComparer.Ordinal)
        {
            ["ui_window"] = (0.3f, 0.26f, 0.3f, 0.25f), ["ui_card"] = (0.14f, 0.18f, 0.14f, 0.18f),
            ["ui_cloud"] = (0.24f, 0.45f, 0.24f, 0.45f), ["ui_tooltip"] = (0.12f, 0.24f, 0.12f, 0.24f),
            ["ui_button"] = (0.1537f, 0.45f, 0.1537f, 0.45f), ["ui_button_primary"] = (0.1576f, 0.45f, 0.1576f, 0.45f),
            ["ui_button_disabled"] = (0.1597f, 0.45f, 0.1597f, 0.45f), ["ui_button_danger"] = (0.1546f, 0.45f, 0.1546f, 0.45f),
            ["ui_tab_on"] = (0.16f, 0.4f, 0.16f, 0.1f), ["ui_tab_off"] = (0.16f, 0.4f, 0.16f, 0.1f),
            ["ui_slot"] = (0.2f, 0.2f, 0.2f, 0.2f), ["ui_slot_on"] = (0.24f, 0.24f, 0.24f, 0.24f),
            ["ui_bar"] = (0.1039f, 0.45f, 0.1039f, 0.45f), ["ui_bar_fill"] = (0.0966f, 0.45f, 0.0966f, 0.45f),
            ["ui_search"] = (0.2f, 0.4f, 0.1f, 0.4f), ["ui_cork"] = (0.13f, 0.13f, 0.13f, 0.13f),
            ["ui_postcard"] = (0.12f, 0.16f, 0.12f, 0.16f), ["ui_status_track"] = (0.104f, 0.45f, 0.104f, 0.45f),
            ["ui_status_green"] = (0.11f, 0.45f, 0.11f, 0.45f), ["ui_status_yellow"] = (0.106f, 0.45f, 0.106f, 0.45f),
            ["ui_status_red"] = (0.105f, 0.45f, 0.105f, 0.45f), ["ui_tile"] = (0.16f, 0.16f, 0.16f, 0.16f),
            ["ui_tile_locked"] = (0.16f, 0.16f, 0.16f, 0.16f), ["ui_tile_on"] = (0.2f, 0.2f, 0.2f, 0.2f),
            ["ui_price"] = (0.191f, 0.45f, 0.191f, 0.45f), ["ui_cart_wide"] = (0.36f, 0.42f, 0.16f, 0.42f),
            ["ui_top_tab"] = (0.2f, 0.42f, 0.2f, 0.1f), ["ui_top_tab_on"] = (0.2f, 0.42f, 0.2f, 0.1f),
            ["ui_tray"] = (0.1155f, 0.45f, 0.1155f, 0.45f), ["ui_scroll_track"] = (0.05f, 0.45f, 0.05f, 0.45f),
            ["ui_scroll_thumb"] = (0.14f, 0.45f, 0.14f, 0.45f), ["ui_badge"] = (0.2f, 0.2f, 0.2f, 0.2f),
        };
        foreach (var round in (ReadOnlySpan<string>)["ui_handle_up", "ui_handle_down", "ui_round_mint", "ui_round_peach",
                     "ui_round_lilac", "ui_round_sky", "ui_round_butter", "ui_round_strawberry"])
            d[round] = (0, 0, 0, 0);
        return d;
    }

    readonly Dictionary<string, HudIcon?> icons = new(StringComparer.Ordinal);
    /// <summary>How many icon ids were looked up (each once: hits and misses are kept).</summary>
    internal int IconLookups { get; private set; }

    /// <summary>
    /// The icon of an id: the texture "HUD/" + id (art, or painted in code), else its glyph of the icon font;
    /// none for an empty or unknown id. Each id is looked up once, misses too.
    /// </summary>
    public HudIcon? Icon(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (icons.TryGetValue(id, out var known)) return known;
        IconLookups++;
        HudIcon? found = null;
        if (Game.Assets.LoadTexture("HUD/" + id) is { } tex) found = new HudIcon { Texture = tex };
        else if (!id.StartsWith("ui_", StringComparison.Ordinal)
                 && HudIcons.Find(id, Game.HasBackend ? Game.Rules : null) is { } g
                 && Game.Fonts.Icons is { } iconFont && iconFont.CodepointByName(g.Glyph) is > 0 and var cp)
            found = new HudIcon { Font = iconFont, Codepoint = cp, Colour = g.Colour };
        else Game.Log.Once("Tobrisca: no icon for \"" + id + "\"");
        icons[id] = found;
        return found;
    }

    /// <summary>The texture of a kit piece ("ui_..."), or none: the paper look draws instead.</summary>
    public GuiTexture? Kit(string piece) => Icon(piece)?.Texture;

    public bool HasIcon(string? id) => Icon(id) != null;

    /// <summary>Whether the kit art is there (its window and button); the windows pick their kit or paper layouts by it.</summary>
    public bool HasKit => Kit("ui_window") != null && Kit("ui_button") != null;

    /// <summary>
    /// Draws an icon fitted in the rect (aspect kept, centred), tinted, whatever the GUI colour and enabled state;
    /// a missing icon draws "?" instead.
    /// </summary>
    public void DrawIcon(GuiRect r, string? id, Rgba? tint = null)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        var icon = Icon(id);
        var saveColour = gui.Color;
        bool saveEnabled = gui.Enabled;
        gui.Color = Rgba.White;
        gui.Enabled = true;
        var t = tint ?? Rgba.White;
        // furniture shows the piece the house builds, once its picture is rendered
        if (id is not null && id.StartsWith("item_", StringComparison.Ordinal) && Panels.Get<ItemPictures>().Of(id) is { } picture)
            gui.DrawTexture(r, picture, ScaleMode.ScaleToFit, color: t);
        else if (icon?.Texture is { } tex) gui.DrawTexture(r, tex, ScaleMode.ScaleToFit, color: t);
        else if (icon is { Font: { } font })
        {
            float s = MathF.Min(r.Width, r.Height);
            gui.DrawGlyph(new GuiRect(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s), font, icon.Codepoint, (icon.Colour ?? Ink) * t);
        }
        else gui.Label(r, "?", KitLabel(11, BodyFont, TextAnchor.MiddleCenter, true, false));
        gui.Color = saveColour;
        gui.Enabled = saveEnabled;
    }

    /// <summary>A picture (portrait, scenery, swatch) drawn untinted by the GUI colour and enabled state.</summary>
    public static void DrawArtwork(GuiRect r, GuiTexture? texture, Rgba? tint = null, ScaleMode mode = ScaleMode.StretchToFill)
    {
        if (texture == null || GuiSystem.Current is not { IsRepaint: true } gui) return;
        var saveColour = gui.Color;
        bool saveEnabled = gui.Enabled;
        gui.Color = Rgba.White;
        gui.Enabled = true;
        gui.DrawTexture(r, texture, mode, color: tint ?? Rgba.White);
        gui.Color = saveColour;
        gui.Enabled = saveEnabled;
    }

    /// <summary>The icon id of a bag key: "item_tool_" + the profession for a tool, "item_blueprint" for a plan, else "item_" + key.</summary>
    public static string? ItemIconId(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (Bag.TryParseTool(key, out var p, out _)) return "item_tool_" + p.ToString().ToLowerInvariant();
        if (key.StartsWith(Bag.BlueprintPrefix, StringComparison.Ordinal)) return "item_blueprint";
        return "item_" + key;
    }

    /// <summary>
    /// A kit piece as a 9-slice over the rect at a kit scale (canvas units per texture pixel; the piece's own when
    /// not above 0), the borders shrunk to fit the rect. False when the piece is missing (the caller draws its
    /// paper look); true otherwise, also in events that draw nothing.
    /// </summary>
    public bool KitFrame(GuiRect r, string piece, Rgba? tint = null, float scale = 0)
    {
        if (Kit(piece) is not { } tex) return false;
        if (GuiSystem.Current is not { IsRepaint: true } gui) return true;
        var (l, t, rr, b) = KitBorders.TryGetValue(piece, out var kb) ? kb : (0.2f, 0.2f, 0.2f, 0.2f);
        if (l * l + t * t + rr * rr + b * b < 1e-10f)
        {
            DrawIcon(r, piece, tint);
            return true;
        }
        float W = tex.Width, H = tex.Height;
        float L0 = W * l, T0 = H * t, R0 = W * rr, B0 = H * b;
        float fit = MathF.Min(r.Height / MathF.Max(T0 + B0, 1), r.Width / MathF.Max(L0 + R0, 1));
        float k = scale > 0 ? scale
            : piece == "ui_window" ? 30 / (H * 0.13f * Game.Settings.UiScale)
            : KitScales.TryGetValue(piece, out var ks) ? ks : 0.4f;
        k = MathF.Min(k, fit);
        float L = L0 * k, T = T0 * k, R = R0 * k, B = B0 * k;
        var saveColour = gui.Color;
        bool saveEnabled = gui.Enabled;
        gui.Color = tint ?? Rgba.White;
        gui.Enabled = true;
        Span<float> xs = [r.X, r.X + L, r.XMax - R, r.XMax];
        Span<float> ys = [r.Y, r.Y + T, r.YMax - B, r.YMax];
        float hu = 0.5f / W, hv = 0.5f / H;
        Span<float> us = [0, l - hu, l + hu, 1 - rr - hu, 1 - rr + hu, 1];
        // texture rows from the bottom: top row, middle, bottom
        Span<float> vs = [1 - t + hv, 1, b + hv, 1 - t - hv, 0, b - hv];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i] + (i < 2 ? 1 : 0), h = ys[j + 1] - ys[j] + (j < 2 ? 1 : 0);
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                var uv = new GuiRect(us[2 * i], vs[2 * j], us[2 * i + 1] - us[2 * i], vs[2 * j + 1] - vs[2 * j]);
                gui.DrawTextureWithTexCoords(new GuiRect(xs[i], ys[j], w, h), tex, uv);
            }
        gui.Color = saveColour;
        gui.Enabled = saveEnabled;
        return true;
    }

    // ---------------------------------------------------------------- panels

    GuiRect PaperPanel(GuiRect r, string? piece, float scale = 0, GuiRect? paper = null)
    {
        uiRects.Add(r);
        if (piece != null && KitFrame(r, piece, null, scale)) return r;
        Styles();
        GuiSystem.Current?.Box(paper ?? r, null, paperCard);
        return r;
    }

    /// <summary>An information card ("ui_card", paper card without the kit).</summary>
    public GuiRect InfoPanel(GuiRect r) => PaperPanel(r, "ui_card");
    /// <summary>A window frame ("ui_window", paper card without the kit).</summary>
    public GuiRect WindowPanel(GuiRect r) => PaperPanel(r, "ui_window");
    /// <summary>A mode tray ("ui_tray", paper card without the kit).</summary>
    public GuiRect TrayPanel(GuiRect r) => PaperPanel(r, "ui_tray");
    /// <summary>Always the paper card.</summary>
    public GuiRect Panel(GuiRect r) => PaperPanel(r, null);

    /// <summary>A kit window with its ears above the frame at a kit scale; the paper card leaves the ears' room free.</summary>
    public GuiRect EarWindow(GuiRect r, float scale) =>
        PaperPanel(r, "ui_window", scale, new GuiRect(r.X, r.Y + 32 * scale, r.Width, r.Height - 32 * scale));

    /// <summary>The kit scale of an ear window laid out at mock-up scale k.</summary>
    public static float EarScale(float k) => 0.78f * k;

    /// <summary>The largest tray scale (1080 / 941).</summary>
    public const float MockToCanvas = 1.1477152f;
    /// <summary>The mode tray's mock-up scale: as large as the canvas allows, at most <see cref="MockToCanvas"/>.</summary>
    public float TrayK => MathF.Min(MockToCanvas, MathF.Min(vw / 1672f, vh / 941f));
    /// <summary>The mode tray's mock-up, its origin at the bottom of the canvas.</summary>
    public Mock TrayMock => new(new Vector2(0, vh - 941 * TrayK), TrayK);

    /// <summary>A rect of the tray mock-up (1672 wide) anchored to the canvas's right edge.</summary>
    public GuiRect TrayRight(float x, float y, float w, float h)
    {
        var m = TrayMock;
        return new GuiRect(vw - (1672 - x) * m.k, m.o.Y + m.k * y, m.k * w, m.k * h);
    }

    // ---------------------------------------------------------------- the kit skin

    /// <summary>
    /// A kit piece scaled down to a height for the default styles (which draw 9-slices in texture pixels), with its
    /// border in those pixels; none when the piece is missing.
    /// </summary>
    public (GuiTexture? texture, RectOffset border) KitSmall(string piece, int height)
    {
        if (Kit(piece) is not { } src || height < 1) return (null, default);
        int width = Math.Max(8, (int)MathF.Round(src.Width * height / (float)src.Height, MidpointRounding.ToEven));
        var t = Resample(src, width, height);
        var (l, top, r, b) = KitBorders.TryGetValue(piece, out var kb) ? kb : (0.2f, 0.2f, 0.2f, 0.2f);
        static float R(float v) => MathF.Round(v, MidpointRounding.ToEven);
        return (t, new RectOffset(R(l * width), R(r * width), R(top * height), R(b * height)));
    }

    /// <summary>A box-filtered copy of a texture at another size.</summary>
    static GuiTexture Resample(GuiTexture src, int w, int h) => BoxFilter(src.Width, src.Height, src.GetPixel, w, h, src.Name + " small");

    /// <summary>A box-filtered picture of a size from a source's pixels (rows from the top), alpha-weighted.</summary>
    internal static GuiTexture BoxFilter(int sw, int sh, Func<int, int, Rgba> pixel, int w, int h, string name)
    {
        var t = new GuiTexture(w, h, name) { Filter = GuiTextureFilter.Bilinear };
        float sx = sw / (float)w, sy = sh / (float)h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, (int)((x + 1) * sx));
                int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, (int)((y + 1) * sy));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int yy = y0; yy < y1 && yy < sh; yy++)
                    for (int xx = x0; xx < x1 && xx < sw; xx++)
                    {
                        var c = pixel(xx, yy);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A; n++;
                    }
                t.SetPixel(x, y, a > 0 ? new Rgba(r / a, g / a, b / a, a / Math.Max(1, n)) : Rgba.Clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>Re-skins the paper styles with small copies of the kit, when the kit is there.</summary>
    void KitStyles()
    {
        if (!HasKit || GuiSystem.Current is not { } gui) return;
        var (btn, btnB) = KitSmall("ui_button", 40);
        var (primary, _) = KitSmall("ui_button_primary", 40);
        var (cardArt, cardB) = KitSmall("ui_card", 120);
        var (tipArt, tipB) = KitSmall("ui_tooltip", 60);
        var (slot, slotB) = KitSmall("ui_slot", 64);
        var (search, searchB) = KitSmall("ui_search", 40);
        if (btn != null)
        {
            var strong = primary ?? btn;
            foreach (var s in (ReadOnlySpan<GuiStyle>)[gui.Skin.Button, paperButton!])
            {
                s.Normal.Background = s.Hover.Background = btn;
                s.Active.Background = s.OnNormal.Background = s.OnHover.Background = s.OnActive.Background = strong;
                s.Border = btnB;
                s.Padding = new RectOffset(MathF.Max(10, (int)btnB.Left / 2), MathF.Max(10, (int)btnB.Right / 2), 4, 4);
            }
            paperOn!.Normal.Background = strong;
            paperOn.Border = btnB;
        }
        if (cardArt != null) SetBackground(paperCard!, cardArt, cardB);
        if (tipArt != null) { SetBackground(paperTag!, tipArt, tipB); SetBackground(tipStyle!, tipArt, tipB); }
        if (slot != null) SetBackground(gui.Skin.Box, slot, slotB);
        if (search != null)
        {
            var f = gui.Skin.TextField;
            f.Normal.Background = f.Focused.Background = search;
            f.Border = searchB;
            f.Padding = new RectOffset(MathF.Max(12, searchB.Left), 10, 6, 6);
        }
    }
}
