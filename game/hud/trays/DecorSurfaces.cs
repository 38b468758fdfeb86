using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The wall and floor finishes of the selected room, in the middle of the decor tray: eight paint colours and the
/// wallpapers on the walls tab, the floor styles on the floors tab. Paint and floors are free; a priced wallpaper
/// is bought once, as a pack, by its first application. The tiles show the textures the house paints with.
/// </summary>
public sealed class DecorSurfaces : HudPanel
{
    /// <summary>Each floor style's picture, copied once from the house's texture; a style without one is kept as none.</summary>
    readonly Dictionary<string, GuiTexture?> floorTextures = new(StringComparer.Ordinal);
    // each wallpaper pattern's picture, made the same way
    readonly Dictionary<string, GuiTexture?> wallTextures = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> wallpaperTips = new(StringComparer.Ordinal), floorTips = new(StringComparer.Ordinal);
    // made on first use, from the interface's table of swatches
    Rgba[]? swatchColours;
    Rgba[] SwatchColours => swatchColours ??= Hud.WallSwatches.Select(Hud.Hex).ToArray();
    /// <summary>Horizontal scroll of the wall and floor lists, in canvas units (x used).</summary>
    Vector2 surfaceScroll;

    /// <summary>The lists back at their start (a new tab or room).</summary>
    public void ResetScroll() => surfaceScroll = Vector2.Zero;

    /// <summary>The lists' scroll (tests move it).</summary>
    internal Vector2 Scroll { get => surfaceScroll; set => surfaceScroll = value; }

    DecorTray Tray => Hud.Panels.Get<DecorTray>();

    /// <summary>A floor style's Spanish name; any style not named is the carpet.</summary>
    public static string FloorName(string? style) => style switch
    {
        "wood" => "Madera",
        "herringbone" => "Espiga",
        "checker" => "Damero",
        "terracotta" => "Terracota",
        "stone" => "Piedra",
        _ => "Alfombra",
    };

    /// <summary>The paint swatch a wall colour lights: letter case does not count; −1 for none.</summary>
    public static int CurrentSwatch(string? wallColor)
    {
        for (int i = 0; i < Hud.WallSwatches.Count; i++)
            if (string.Equals(Hud.WallSwatches[i], wallColor, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The floor a room shows: its own style, or the default of its kind when none was set.</summary>
    public static string RoomFloor(ModuleInstance room) => room.floorStyle ?? Palette.DefaultFloor(room);

    /// <summary>Whether a wallpaper can be applied without buying it: free, free build, or its pack is owned.</summary>
    public static bool WallpaperOwned(GameState s, WallpaperDef wp) =>
        wp.cookies <= 0 || s.freeBuild || (wp.id is not null && s.wallpapers.Contains(wp.id));

    /// <summary>
    /// Applies a wallpaper to a room as a press on its tile does: an unowned one is bought first and stays off
    /// the wall when the purchase is refused; each answer is toasted (an empty one shows nothing).
    /// </summary>
    public void ApplyWallpaper(ModuleInstance room, WallpaperDef wp)
    {
        if (room.id is null || wp.id is null) return;
        var b = Game.Backend;
        if (!WallpaperOwned(Hud.S, wp))
        {
            var bought = b.BuyWallpaperPack(wp.id);
            Hud.Toast(bought.message);
            if (!bought.ok) return;
        }
        var set = b.SetWallStyle(room.id, wp.id);
        if (!string.IsNullOrEmpty(set.message)) Hud.Toast(set.message);
    }

    /// <summary>The walls or floors content for the selected room.</summary>
    public void Draw(Hud.Mock m, int surface)
    {
        if (GuiSystem.Current is not { } gui || Game.Selection is not { } ix) return;
        float k = m.k;
        var room = PlotLogic.Module(Hud.S, ix.SelectedModuleId);
        bool walls = surface == 1;
        if (walls) PaintRow(m, room, 466 * k, (Hud.vw / k - 250) * k);
        float tile = walls ? 108 : 145, pitch = walls ? 120 : 158, top = walls ? 707 : 603;
        int count = walls ? Hud.R.wallpapers.Count : Palette.FloorStyles.Count;
        var area = m.R(456, top, Hud.vw / k - 250 - 456, tile + 61);
        float content = k * 10 + pitch * k * count;
        surfaceScroll = Tray.StripScroll(area, surfaceScroll, content);
        float scroll = surfaceScroll.X, size = tile * k;
        gui.BeginGroup(area);
        for (int i = 0; i < count; i++)
        {
            float x = k * (10 + pitch * i) - scroll;
            if (x + size < 0) continue;
            if (x > area.Width) break;
            var t = new GuiRect(x, 12 * k, size, size);
            var price = new GuiRect(x, t.YMax + 3 * k, size, 41 * k);
            if (walls) WallpaperTile(t, price, Hud.R.wallpapers[i], room, m);
            else FloorTile(t, price, Palette.FloorStyles[i], room, m);
        }
        gui.EndGroup();
        if (content > area.Width)
            surfaceScroll.X = Hud.KitScrollbar(m.R(466, 878, Hud.vw / k - 250 - 466, 16), surfaceScroll.X, content, area.Width);
    }

    /// <summary>The eight paint colours between two canvas x; the room's own is lit and checked. A press paints its walls.</summary>
    public void PaintRow(Hud.Mock m, ModuleInstance? room, float left, float right)
    {
        if (GuiSystem.Current is not { } gui) return;
        float k = m.k;
        int n = Hud.WallSwatches.Count;
        float s = MathF.Min(105 * k, (right - left - 13 * k * (n - 1)) / n);
        int current = room is null ? -1 : CurrentSwatch(room.wallColor ?? Hud.WallSwatches[0]);
        for (int i = 0; i < n; i++)
        {
            var r = new GuiRect(left + i * (s + 13 * k), m.o.Y + 597 * k + (105 * k - s) / 2, s, s);
            Hud.uiRects.Add(r);
            if (i == current) Hud.GlowHalo(r, s / 2, k);
            PaintSwatch(r, i);
            if (i == current)
            {
                ModeTray.MintLine(r, s / 2, k);
                Hud.Panels.Get<ModeTray>().RedesignCheck(new GuiRect(r.X + s - 34 * k, r.Y - 5 * k, 42 * k, 42 * k));
            }
            if (Hud.Hovered(r)) Hud.tip = "Pintar las paredes";
            if (gui.Button(r, null, Hud.invisible) && room?.id is { } id) Game.Backend.PaintWalls(id, Hud.WallSwatches[i]);
        }
    }

    /// <summary>One paint swatch: a silver disc with a drop of the colour on it.</summary>
    public void PaintSwatch(GuiRect r, int swatch)
    {
        var colour = SwatchColours[Math.Clamp(swatch, 0, SwatchColours.Length - 1)];
        if (Hud.HasIcon("ui_round_tab")) Hud.DrawIcon(r, "ui_round_tab", Hud.Silver);
        else Hud.Flat(r, Hud.Silver, r.Height / 2, Hud.Ink, 3);
        var drop = new GuiRect(r.X + 0.13f * r.Width, r.Y + 0.11f * r.Height, 0.74f * r.Width, 0.74f * r.Height);
        if (Hud.HasIcon("ui_paint_drop")) Hud.DrawIcon(drop, "ui_paint_drop", colour);
        else Hud.Flat(drop, colour, drop.Height / 2, Hud.Ink.WithAlpha(0.35f), 1.5f);
    }

    /// <summary>One wallpaper: its pattern, the check when owned or the lock and season when not, its pack price. A press applies it.</summary>
    public void WallpaperTile(GuiRect t, GuiRect price, WallpaperDef wp, ModuleInstance? room, Hud.Mock m)
    {
        if (GuiSystem.Current is not { } gui) return;
        float k = m.k;
        bool owned = WallpaperOwned(Hud.S, wp);
        bool current = room is not null && wp.id is not null && room.wallStyle == wp.id;
        if (current) Hud.GlowHalo(t, 16 * k, k);
        Hud.PieceTile(t, current, false);
        var pic = new GuiRect(t.X + 0.09f * t.Width, t.Y + 0.09f * t.Height, 0.82f * t.Width, 0.82f * t.Height);
        if (WallPicture(wp.pattern) is { } texture) Hud.DrawArtwork(pic, texture, null, ScaleMode.ScaleAndCrop);
        else Hud.Flat(pic, WallPaint(room?.wallColor), 6 * k);
        if (owned) Hud.Panels.Get<ModeTray>().RedesignCheck(new GuiRect(t.X + t.Width - 37 * k, t.Y - 5 * k, 42 * k, 42 * k));
        else
        {
            Hud.DrawIcon(new GuiRect(t.X + t.Width / 2 - 22 * k, t.Y + 16 * k, 44 * k, 50 * k), Hud.HasIcon("lock") ? "lock" : "badge_lock");
            if (!string.IsNullOrEmpty(wp.season))
            {
                var label = new GuiRect(t.X + 6 * k, t.Y + 73 * k, t.Width - 12 * k, 24 * k);
                Hud.Flat(label, new Rgba(1, 0.98f, 0.94f, 0.92f), 8 * k);
                Hud.CentredText(label, wp.season, Hud.KitLabel(HudType.Scaled(TextRole.Caption, m.k), Hud.BoldFont, TextAnchor.MiddleCenter, true, false));
            }
        }
        Hud.PriceChip(price, "cookie", wp.cookies);
        if (Hud.Hovered(t) || Hud.Hovered(price)) Hud.tip = WallpaperTip(wp, owned);
        if (gui.Button(t, null, Hud.invisible) && room is not null && !current) ApplyWallpaper(room, wp);
    }

    /// <summary>One floor style: the house's texture of it, the check, a free price. A press lays it in the room.</summary>
    public void FloorTile(GuiRect t, GuiRect price, string style, ModuleInstance? room, Hud.Mock m)
    {
        if (GuiSystem.Current is not { } gui) return;
        float k = m.k;
        bool current = room is not null && RoomFloor(room) == style;
        if (current) Hud.GlowHalo(t, 16 * k, k);
        Hud.PieceTile(t, current, false);
        var pic = new GuiRect(t.X + 0.08f * t.Width, t.Y + 0.08f * t.Height, 0.84f * t.Width, 0.84f * t.Height);
        if (FloorPicture(style) is { } texture) Hud.DrawArtwork(pic, texture, null, ScaleMode.ScaleAndCrop);
        else Hud.DrawIcon(pic, Hud.HasIcon("tab_floors") ? "tab_floors" : "house");
        Hud.Panels.Get<ModeTray>().RedesignCheck(new GuiRect(t.X + t.Width - 37 * k, t.Y - 5 * k, 42 * k, 42 * k));
        Hud.PriceChip(price, "cookie", 0);
        if (Hud.Hovered(t)) Hud.tip = FloorTip(style);
        if (gui.Button(t, null, Hud.invisible) && room?.id is { } id && !current) Game.Backend.SetFloorStyle(id, style);
    }

    // the last wall colour read, so a steady pass parses nothing
    string? paintText;
    Rgba paintColour;

    Rgba WallPaint(string? colour)
    {
        if (colour is null) return SwatchColours[0];
        if (!ReferenceEquals(colour, paintText))
        {
            paintText = colour;
            paintColour = Rgba.TryParseHex(colour, out var c) ? c : SwatchColours[0];
        }
        return paintColour;
    }

    GuiTexture? FloorPicture(string style)
    {
        if (!floorTextures.TryGetValue(style, out var picture))
            floorTextures[style] = picture = DecorTray.GuiCopy(Game.Palette.SurfaceTexture("Textures/Floors/floor_" + style), 128, "suelo " + style);
        return picture;
    }

    GuiTexture? WallPicture(string? pattern)
    {
        if (string.IsNullOrEmpty(pattern) || pattern == "plain") return null;
        if (!wallTextures.TryGetValue(pattern, out var picture))
            wallTextures[pattern] = picture = DecorTray.GuiCopy(Game.Palette.WallSwatch(pattern), 128, "papel " + pattern);
        return picture;
    }

    string WallpaperTip(WallpaperDef wp, bool owned)
    {
        string key = (wp.id ?? "") + (owned ? "" : "\u0001");
        if (!wallpaperTips.TryGetValue(key, out var text))
            wallpaperTips[key] = text = "Papel tapiz: " + wp.name + (owned ? "" : " · Comprar pack: " + HudNumbers.FormatWhole(wp.cookies) + " cookies");
        return text;
    }

    string FloorTip(string style)
    {
        if (!floorTips.TryGetValue(style, out var text)) floorTips[style] = text = "Suelo: " + FloorName(style);
        return text;
    }
}
