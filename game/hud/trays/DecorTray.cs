using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The decor tray: three surface tabs (furniture, walls, floors), the room filter discs on the left, then either
/// the item kinds with the strip of item tiles (and the window sceneries) or the wall and floor finishes, and the
/// rotate disc at the right end. Picking a tile only hands the item to the house interaction, which places it.
/// </summary>
public sealed class DecorTray : HudPanel
{
    /// <summary>The surface tab: 0 furniture, 1 walls, 2 floors.</summary>
    int decorSurface;
    /// <summary>The item kind shown, by its name: "Station", "Need", "Decor" or "Portal".</summary>
    string decorCategory = "Decor";
    /// <summary>The room filter, a key of <see cref="Hud.DecorRooms"/>; none means every room.</summary>
    string? decorRoom;
    /// <summary>Horizontal scroll of the item strip, in canvas units (x used).</summary>
    Vector2 decorTrayScroll;

    /// <summary>The surface tab shown.</summary>
    public int Surface => decorSurface;
    /// <summary>The item kind shown; the bag sets it when it hands an item to the tray.</summary>
    public string Category { get => decorCategory; set => decorCategory = value; }
    /// <summary>The room filter, shared with the shop's furniture tab.</summary>
    public string? Room { get => decorRoom; set => decorRoom = value; }
    /// <summary>The item strip's scroll, shared with the shop's furniture grid.</summary>
    public Vector2 ItemScroll { get => decorTrayScroll; set => decorTrayScroll = value; }

    DecorCatalogue Catalogue => Hud.Panels.Get<DecorCatalogue>();
    DecorSurfaces Surfaces => Hud.Panels.Get<DecorSurfaces>();
    ModeTray Tray => Hud.Panels.Get<ModeTray>();

    // the strip's items for the kind and room last shown
    readonly List<ItemDef> stripItems = [];
    (RulesData? rules, string? category, string? room) stripFor;
    readonly Dictionary<string, string> sceneryTips = new(StringComparer.Ordinal), bagTips = new(StringComparer.Ordinal);
    readonly Dictionary<string, GuiTexture?> sceneryPictures = new(StringComparer.Ordinal);

    /// <summary>Demo runner: the furniture tab with a kind and a room filter (the scroll offsets are kept).</summary>
    internal void DemoDecorCategory(string kind, string? room)
    {
        decorCategory = kind;
        decorRoom = room;
        decorSurface = 0;
    }

    /// <summary>Demo runner: a surface tab, clamped to the three; the finishes' scroll starts again.</summary>
    internal void DemoDecorSurface(int tab)
    {
        decorSurface = Math.Clamp(tab, 0, 2);
        Surfaces.ResetScroll();
    }

    /// <summary>The room circles' diameter, row pitch and first row's centre (tray units) for a number of circles.</summary>
    public static (float diameter, float pitch, float firstRow) RoomCircleLayout(int count) =>
        count < 9 ? (90, 125, 659) : (86, 96, 615);

    /// <summary>The centre (tray units) of the j-th room circle of so many: four to a row.</summary>
    public static Vector2 RoomCircleCentre(int j, int count)
    {
        var (_, pitch, first) = RoomCircleLayout(count);
        return new Vector2(75 + 98 * (j % 4), first + pitch * (j / 4));
    }

    /// <summary>Whether the rotate disc reacts: an item is chosen and touch is on, or the item turns (floor or rug).</summary>
    public static bool CanRotateDecor(ItemDef? def, bool touch) => def is not null && (touch || def.placement is Placement.Floor or Placement.Rug);

    /// <summary>The decor tray over the mode tray's panel; its geometry comes from the tray mock-up.</summary>
    public void DecorRedesignTray(GuiRect tray)
    {
        Hud.Probe(nameof(DecorRedesignTray));
        if (GuiSystem.Current is null || Game.Interaction is null) return;
        var m = Hud.TrayMock;
        float k = m.k;
        float x = Hud.vw / (2 * k) - 408;
        for (int i = 0; i < 3; i++)
        {
            bool on = decorSurface == i;
            float w = on ? 300 : 258;
            var r = on ? m.R(x, 503, w, 70) : m.R(x, 507, w, 60);
            string icon = Hud.HasIcon(Hud.SurfaceIcons[i]) ? Hud.SurfaceIcons[i] : Hud.SurfaceFallbacks[i];
            if (SurfaceTab(r, Hud.SurfaceNames[i], icon, on, m) && !on)
            {
                decorSurface = i;
                Surfaces.ResetScroll();
            }
            x += w;
        }
        if (Tray.TrayClose()) return;
        RoomCircles(m);
        Hud.Flat(m.R(430, 590, 2, 278), Hud.DividerTan, 0);
        Hud.Flat(new GuiRect(Hud.vw - 241 * k, m.o.Y + 590 * k, 2 * k, 278 * k), Hud.DividerTan, 0);
        if (decorSurface == 0)
        {
            DecorKindsRow(m);
            ItemStrip(m);
        }
        else Surfaces.Draw(m, decorSurface);
        DecorRotate(m);
    }

    /// <summary>
    /// One surface tab in the windows' one tab style (the kit's tab, honey when chosen), else butter when chosen and
    /// lilac otherwise; its icon and name; answers a press.
    /// </summary>
    public bool SurfaceTab(GuiRect r, string text, string icon, bool on, Hud.Mock m)
    {
        if (GuiSystem.Current is not { } gui) return false;
        Hud.uiRects.Add(r);
        if (!Hud.KitFrame(r, on ? "ui_tab_on" : "ui_tab_off")) ModeTray.MockTab(r, on ? ModeTray.ButterAccent : Hud.LightLilac, m.k);
        Hud.PillContent(r, icon, text, Hud.KitLabel(HudType.Scaled(TextRole.Heading, m.k), Hud.BoldFont, TextAnchor.MiddleCenter, true, false), 46 * m.k, 10 * m.k);
        if (Hud.Hovered(r)) Hud.tip = text;
        return gui.Button(r, null, Hud.invisible);
    }

    /// <summary>A disc of the room filter or the kinds row, lit (glow and mint outline) when it is the current one.</summary>
    bool FilterDisc(GuiRect r, string? accentKey, string icon, string tooltip, bool lit, float k)
    {
        if (lit) Hud.GlowHalo(r, r.Width / 2, k);
        bool pressed = Hud.BigDisc(r, Hud.IconAccent(accentKey), icon, 0.62f, tooltip);
        if (lit) ModeTray.MintLine(r, r.Width / 2, k);
        return pressed;
    }

    /// <summary>The room filter: a disc for each room with furniture for sale, four to a row.</summary>
    public void RoomCircles(Hud.Mock m)
    {
        int count = Catalogue.RoomTabCount;
        var (d, _, _) = RoomCircleLayout(count);
        int j = 0;
        // by index: a foreach over the read-only list would make an enumerator every pass
        for (int i = 0; i < Hud.DecorRooms.Count && j < 12; i++)
        {
            var row = Hud.DecorRooms[i];
            if (Catalogue.DecorOfRoom(row.Key).Count == 0) continue;
            var c = RoomCircleCentre(j++, count);
            var r = m.R(c.X - d / 2, c.Y - d / 2, d, d);
            bool lit = decorRoom == row.Key && (decorSurface != 0 || decorCategory == "Decor");
            if (Game.Demo && row.Key == "sala") Hud.Anchor("decor.room.sala", r);
            string icon = Hud.HasIcon(row.Icon) ? row.Icon : Hud.HasIcon(row.Fallback) ? row.Fallback : "roller";
            if (!FilterDisc(r, row.Key ?? "todo", icon, row.Label, lit, m.k)) continue;
            decorSurface = 0;
            decorCategory = "Decor";
            decorRoom = row.Key;
            decorTrayScroll = Vector2.Zero;
            Surfaces.ResetScroll();
        }
    }

    /// <summary>The four item kinds, then the window sceneries on the rest of the line.</summary>
    public void DecorKindsRow(Hud.Mock m)
    {
        for (int i = 0; i < Hud.DecorKinds.Count; i++)
        {
            var row = Hud.DecorKinds[i];
            var r = m.R(466 + 88 * i, 592, 76, 76);
            bool on = decorCategory == row.Key;
            string icon = Hud.HasIcon(row.Icon) ? row.Icon : row.Fallback;
            if (FilterDisc(r, row.Key, icon, row.Label, on, m.k) && !on)
            {
                decorCategory = row.Key!;
                decorTrayScroll = Vector2.Zero;
            }
        }
        float from = 466 + 88 * Hud.DecorKinds.Count + 14;
        DecorScenery(m.R(from, 598, Hud.vw / m.k - 252 - from, 64));
    }

    /// <summary>The items of the strip: the chosen kind, and for decor only those of the room filter; kept until either changes.</summary>
    public IReadOnlyList<ItemDef> StripItems()
    {
        var key = (Hud.R, decorCategory, decorRoom);
        if (stripFor == key) return stripItems;
        stripFor = key;
        stripItems.Clear();
        if (!Enum.TryParse<ItemKind>(decorCategory, out var kind)) return stripItems;
        foreach (var it in Hud.R.items)
            if (it.kind == kind && (kind != ItemKind.Decor || DecorCatalogue.InRoom(it, decorRoom))) stripItems.Add(it);
        return stripItems;
    }

    /// <summary>The horizontal scroll of a strip: touch drags, the wheel over it (40 a notch), kept within its content.</summary>
    internal Vector2 StripScroll(GuiRect area, Vector2 scroll, float content)
    {
        if (GuiSystem.Current is not { } gui) return scroll;
        scroll = Hud.TouchScroll(area, scroll, true);
        var e = gui.Event;
        if (e.Type == EventType.ScrollWheel && area.Contains(Hud.HudMouse))
        {
            scroll.X += 40 * e.Delta.Y;
            e.Use();
        }
        scroll.X = Hud.Clamp(scroll.X, 0, MathF.Max(0, content - area.Width));
        return scroll;
    }

    /// <summary>The strip of item tiles with their prices; only the tiles in view are drawn.</summary>
    public void ItemStrip(Hud.Mock m)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        float k = m.k;
        var items = StripItems();
        var area = m.R(456, 676, Hud.vw / k - 250 - 456, 186);
        Hud.Anchor("decor.tiles", area);
        float content = k * (10 + 140 * items.Count);
        decorTrayScroll = StripScroll(area, decorTrayScroll, content);
        float scroll = decorTrayScroll.X, size = 128 * k;
        gui.BeginGroup(area);
        for (int i = 0; i < items.Count; i++)
        {
            float x = k * (10 + 140 * i) - scroll;
            if (x + size < 0) continue;
            if (x > area.Width) break;
            var item = items[i];
            var t = new GuiRect(x, 10 * k, size, size);
            bool on = ix.DecorDefId == item.id;
            if (on) Hud.GlowHalo(t, 16 * k, k);
            if (Catalogue.FurnitureTile(t, item, on, true, false)) ix.ChooseItem(item.id);
            StripPrice(new GuiRect(x, t.YMax + 4 * k, size, 38 * k), item);
        }
        gui.EndGroup();
        if (content > area.Width)
            decorTrayScroll.X = Hud.KitScrollbar(m.R(466, 878, area.Width / k - 10, 16), decorTrayScroll.X, content, area.Width);
    }

    // under a tile: what the bag holds of it, else its price in cookies or its first material
    void StripPrice(GuiRect r, ItemDef item)
    {
        int n = Bag.Count(Hud.S, item.id);
        if (n > 0)
        {
            TextChip(r, "bag", Hud.CountText(n));
            if (Hud.Hovered(r)) Hud.tip = BagTip(n);
            return;
        }
        if (item.cookies > 0)
        {
            Hud.PriceChip(r, "cookie", item.cookies);
            return;
        }
        foreach (var (key, qty) in item.materials)
        {
            if (Catalogue.MaterialIcon(key) is var icon && icon != "sack") Hud.PriceChip(r, icon, qty);
            return;
        }
    }

    string BagTip(int n)
    {
        string key = HudNumbers.FormatWhole(n);
        if (!bagTips.TryGetValue(key, out var text)) bagTips[key] = text = "En el bolso: " + key;
        return text;
    }

    /// <summary>The window sceneries, for a window item: a tile each as far as whole tiles fit; a press picks the scenery.</summary>
    public void DecorScenery(GuiRect r)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        if (ix.DecorDefId is not { } id || !id.StartsWith("window_", StringComparison.Ordinal)) return;
        if (Game.Assets.Load<KitArt>("Kit/KitArt") is not { sceneries.Count: > 0 } kit) return;
        float side = r.Height, x = r.X;
        foreach (var scenery in kit.sceneries)
        {
            if (x + side > r.XMax) break;
            var t = new GuiRect(x, r.Y, side, side);
            x += side + 6;
            string sid = scenery.id ?? "";
            Hud.uiRects.Add(t);
            Hud.PieceTile(t, ix.WindowScenery == sid, false);
            float inset = 0.12f * side;
            Hud.DrawArtwork(new GuiRect(t.X + inset, t.Y + inset, side - 2 * inset, side - 2 * inset), SceneryPicture(sid, scenery.texture), null, ScaleMode.ScaleAndCrop);
            if (Hud.Hovered(t)) Hud.tip = SceneryTip(sid);
            if (gui.Button(t, null, Hud.invisible)) ix.ChooseScenery(sid);
        }
    }

    string SceneryTip(string id)
    {
        if (!sceneryTips.TryGetValue(id, out var text)) sceneryTips[id] = text = "Paisaje: " + KitArt.SceneryName(id);
        return text;
    }

    GuiTexture? SceneryPicture(string id, Texture? texture)
    {
        if (!sceneryPictures.TryGetValue(id, out var picture)) sceneryPictures[id] = picture = GuiCopy(texture, 96, "paisaje " + id);
        return picture;
    }

    /// <summary>The big rotate disc at the right end: it turns the chosen item a quarter, when the item turns.</summary>
    public void DecorRotate(Hud.Mock m)
    {
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { } ix) return;
        float k = m.k;
        var disc = new GuiRect(Hud.vw - 221 * k, m.o.Y + 630 * k, 183 * k, 183 * k);
        bool touch = Game.Pointer.Active;
        bool enabled = CanRotateDecor(Hud.R.Item(ix.DecorDefId), touch);
        Hud.uiRects.Add(disc);
        bool hovered = Hud.Hovered(disc);
        var d = Hud.RoundDisc(disc, Hud.Accent.Butter, false, hovered, enabled);
        float a = enabled ? 1 : 0.4f;
        float s = 0.46f * d.Width;
        Hud.DrawIcon(new GuiRect(d.Center.X - s / 2, d.Y + 0.14f * d.Height, s, s), Hud.HasIcon("icon_rotate") ? "icon_rotate" : "act_sort", new Rgba(1, 1, 1, a));
        Hud.CentredText(new GuiRect(d.X, d.Y + 0.62f * d.Height, d.Width, 0.18f * d.Height), "Girar/Rotar",
            Hud.KitLabel(HudType.Scaled(TextRole.Body, m.k), Hud.BoldFont, TextAnchor.MiddleCenter, enabled, false));
        if (hovered) Hud.tip = touch ? "Girar" : "Girar (la rueda)";
        if (gui.Button(disc, null, Hud.invisible) && enabled) ix.Rotate();
    }

    /// <summary>A small chip with an icon and a text (a price chip's look, for texts that are not prices).</summary>
    void TextChip(GuiRect r, string icon, string? text)
    {
        if (GuiSystem.Current is not { } gui) return;
        Hud.Styles();
        if (!Hud.KitFrame(r, "ui_price") && gui.IsRepaint) gui.DrawStyle(r, null, Hud.paperTag!);
        float h = r.Height, s = 0.74f * h;
        Hud.DrawIcon(new GuiRect(r.X + 0.22f * h, r.Y + (h - s) / 2, s, s), icon);
        float from = r.X + 0.22f * h + s;
        Hud.CentredText(new GuiRect(from, r.Y, MathF.Max(0, r.XMax - 0.2f * h - from), h), text,
            Hud.KitLabel(Hud.SizeFor(h, 0.55f, HudType.Floor, HudType.Number), Hud.BoldFont, TextAnchor.MiddleCenter, true, false));
    }

    /// <summary>
    /// A copy of a house texture for the interface, box-filtered down to at most a size (rows turned, since the
    /// house's textures run from the bottom); none without a texture.
    /// </summary>
    public static GuiTexture? GuiCopy(Texture? src, int size, string name)
    {
        if (src is null || src.Width < 1 || src.Height < 1) return null;
        return Hud.BoxFilter(src.Width, src.Height, (x, y) =>
        {
            var c = src[x, src.Height - 1 - y];
            return new Rgba(c.R, c.G, c.B, c.A);
        }, Math.Min(size, src.Width), Math.Min(size, src.Height), name);
    }
}
