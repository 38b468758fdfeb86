using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The furniture catalogue the decor tray and the shop's furniture tab share: the room filter, each room's
/// furniture for sale, the tile of one piece and whether the player can pay for it.
/// </summary>
public sealed class DecorCatalogue : HudPanel
{
    // each room's furniture for sale, made once per rules object (the lists are read every pass)
    RulesData? catalogueRules;
    readonly Dictionary<string, List<ItemDef>> roomFurniture = new(StringComparer.Ordinal);
    List<ItemDef>? allFurniture;
    readonly Dictionary<string, string> lockedTips = new(StringComparer.Ordinal);

    /// <summary>The room filter: every item for no room, items without a room for "otros", else the item's own room.</summary>
    public static bool InRoom(ItemDef item, string? room)
    {
        if (room is null) return true;
        if (room == "otros") return string.IsNullOrEmpty(item.room);
        return string.Equals(item.room, room, StringComparison.Ordinal);
    }

    /// <summary>The rules' decor items with a cookie price that pass the room filter, in file order (kept per rules object).</summary>
    public IReadOnlyList<ItemDef> DecorOfRoom(string? room)
    {
        var r = Hud.R;
        if (!ReferenceEquals(catalogueRules, r))
        {
            catalogueRules = r;
            roomFurniture.Clear();
            allFurniture = null;
        }
        if (room is null ? allFurniture is { } all : roomFurniture.TryGetValue(room, out all)) return all!;
        var list = new List<ItemDef>();
        foreach (var it in r.items)
            if (it.kind == ItemKind.Decor && it.cookies > 0 && InRoom(it, room)) list.Add(it);
        if (room is null) allFurniture = list;
        else roomFurniture[room] = list;
        return list;
    }

    /// <summary>How many rows of the room table have furniture for sale ("Todo" counts when anything is for sale).</summary>
    public int RoomTabCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Hud.DecorRooms.Count; i++)
                if (DecorOfRoom(Hud.DecorRooms[i].Key).Count > 0) n++;
            return n;
        }
    }

    readonly Dictionary<string, string> furnitureIcons = new(StringComparer.Ordinal), materialIcons = new(StringComparer.Ordinal);

    /// <summary>The icon of a material in a price: its item icon when there is one, else the sack (kept per key).</summary>
    public string MaterialIcon(string key)
    {
        if (!materialIcons.TryGetValue(key, out var icon))
            materialIcons[key] = icon = Hud.ItemIconId(key) is { } id && Hud.HasIcon(id) ? id : "sack";
        return icon;
    }

    /// <summary>The icon of a piece of furniture: its item icon when there is one, else the roller (kept per item).</summary>
    public string FurnitureIcon(ItemDef item)
    {
        string key = item.id ?? "";
        if (!furnitureIcons.TryGetValue(key, out var icon))
            furnitureIcons[key] = icon = Hud.ItemIconId(item.id) is { } id && Hud.HasIcon(id) ? id : "roller";
        return icon;
    }

    /// <summary>Whether the player can pay for the item: always in free build, else its cookies and every material in the bag.</summary>
    public bool FurnitureAffordable(ItemDef item)
    {
        var s = Hud.S;
        if (s.freeBuild) return true;
        if (s.cookies < item.cookies) return false;
        foreach (var (key, qty) in item.materials)
            if (Bag.Count(s, key) < qty) return false;
        return true;
    }

    /// <summary>
    /// One piece of furniture on a tile: the tile (when framed), locked when the bag holds none and it cannot be
    /// paid for; its icon and its name under it; the bag's count on a badge when asked; the name (or what it
    /// lacks) as the tooltip. Answers a press.
    /// </summary>
    public bool FurnitureTile(GuiRect t, ItemDef item, bool on, bool frame, bool badge)
    {
        if (GuiSystem.Current is not { } gui) return false;
        int n = Bag.Count(Hud.S, item.id);
        bool locked = n == 0 && !FurnitureAffordable(item);
        if (frame) Hud.PieceTile(t, on, locked);
        // the picture over the upper part, the name across the bottom
        // a name that needs two lines takes a taller band from the picture
        float inset = 0.14f * t.Width, band = 0.26f * t.Height;
        float nameMax = Hud.Clamp(0.13f * t.Width, HudType.Floor, HudType.Caption);
        string name = item.name ?? item.id ?? "";
        if (HudType.Set(Hud, name, Hud.BodyFont, nameMax, t.Width * 0.92f, 0.36f * t.Height).wrap) band = 0.36f * t.Height;
        Hud.DrawIcon(new GuiRect(t.X + inset, t.Y + 0.08f * t.Height, t.Width - 2 * inset, t.Height - band - 0.12f * t.Height), FurnitureIcon(item),
            locked ? new Rgba(1, 1, 1, 0.55f) : null);
        Hud.TileName(new GuiRect(t.X + 0.04f * t.Width, t.YMax - band - 0.03f * t.Height, t.Width * 0.92f, band), name, nameMax, !locked);
        if (badge && n > 0)
        {
            float s = Hud.Clamp(0.24f * t.Width, 20, 34);
            Hud.NumberBadge(new GuiRect(t.X + t.Width - s - 4, t.Y + 4, s, s), n);
        }
        if (Hud.Hovered(t)) Hud.tip = locked ? LockedTip(item) : item.name ?? item.id;
        return gui.Button(t, null, Hud.invisible);
    }

    string LockedTip(ItemDef item)
    {
        string key = item.id ?? "";
        if (!lockedTips.TryGetValue(key, out var text))
            lockedTips[key] = text = (item.name ?? key) + " · Faltan cookies o materiales";
        return text;
    }
}
