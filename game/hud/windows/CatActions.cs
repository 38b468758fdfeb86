/*
 * Builds the list of things a player can do to one cat, draws it as a grid and carries out the
 * pressed entry. FillCatActions makes the entries from the state, a button press hands one to
 * RunCatAction, and that method picks the work by the entry's icon, so the icon strings in both
 * must agree. Changes to the game go through Game.Backend and are reported in a toast, while
 * camera and selection go through Game.Interaction. The ids kept here decide whether CatExtras
 * draws the rename field and tool buttons and whether a release press counts as the second one.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>One thing the player can do to a cat: its icon (also its key), label, and whether it is on and enabled.</summary>
public readonly record struct CatAction(string icon, string label, bool on, bool enabled, string? stationId = null);

/// <summary>
/// Everything the player can do to one cat goes through one list: the cat panel draws it in two rows, the album's
/// bubble as a grid. The extras under it (rename field, tool buttons) live here too, with what they keep open.
/// </summary>
public sealed class CatActions : HudPanel
{
    public const string OutfitText = "Ropa: los atuendos llegan con el arte";
    public const float ReleaseSeconds = 3f;
    public const string BreedActionText = "Criar: elegir pareja";

    /// <summary>The cat whose tool buttons or rename field are open, shared by the panel and the album's bubble.</summary>
    string? toolsOpenFor, renameOpenFor;
    string houseRename = "";
    /// <summary>
    /// The cat whose nickname was last loaded into the field. CatExtras loads again only when this
    /// differs from the open cat, so the text being typed is not overwritten on the next pass.
    /// </summary>
    string? houseRenameCat;
    /// <summary>The cat whose release waits for a second press until that unscaled time.</summary>
    string? releaseConfirmCat;
    float releaseConfirmUntil;

    internal string? ToolsOpenFor { get => toolsOpenFor; set => toolsOpenFor = value; }
    internal string? RenameOpenFor { get => renameOpenFor; set => renameOpenFor = value; }
    /// <summary>The rename field's text (tests type into it).</summary>
    internal string HouseRename { get => houseRename; set => houseRename = value; }
    internal string? ReleaseConfirmCat => releaseConfirmCat;
    internal float ReleaseConfirmUntil { get => releaseConfirmUntil; set => releaseConfirmUntil = value; }

    /// <summary>
    /// True for this cat alone and only before the limit: after a press at 100 s the limit is 103,
    /// so 102.9 still confirms and 103 does not.
    /// </summary>
    internal bool ReleaseConfirming(CatInstance cat) => releaseConfirmCat == cat.id && Hud.Now < releaseConfirmUntil;

    /// <summary>The actions for a cat, from the cat panel (in the house panel) or the album's bubble.</summary>
    public List<CatAction> CatActionList(CatInstance cat, bool inHousePanel)
    {
        var list = new List<CatAction>();
        FillCatActions(list, cat, inHousePanel);
        return list;
    }

    /// <summary>
    /// Must give the same number as FillCatActions with inHousePanel false, so a change to that
    /// list needs a change here. A stored cat has 5 entries; one in a room that PlotLogic finds has
    /// 1 + 5 + 1 + 2 = 9.
    /// </summary>
    public int CountCatActions(CatInstance cat)
    {
        bool house = cat.moduleId is not null;
        bool room = house && PlotLogic.Module(Hud.S, cat.moduleId) is not null;
        // store, outfit, tools, rename, sell, release; "house" in the house; job and its removal with a room
        return (house ? 1 : 0) + 5 + (house ? 1 : 0) + (room ? 2 : 0);
    }

    /// <summary>
    /// Refills the caller's list instead of making one, so CatPanel can keep the same list with its
    /// cached texts. The order of the Add calls is the order of the buttons on screen, and CatPanel
    /// splits it in half for its two rows.
    /// </summary>
    internal void FillCatActions(List<CatAction> list, CatInstance cat, bool inHousePanel)
    {
        list.Clear();
        var rules = Hud.R;
        var s = Hud.S;
        bool house = cat.moduleId is not null;
        bool backend = !Hud.Visiting;
        // On a visit a label passed through here becomes the visiting text, and the same entries
        // are disabled. Following, going to the house, outfit, tools and rename keep their own
        // label and stay enabled; CatExtras blocks the changes behind the last two itself.
        string? Why(string label) => backend ? label : Hud.VisitingText;
        if (inHousePanel || house)
            list.Add(new("store_album", Why(house ? "Guardar en el álbum" : "Invocar a la casa")!, false, backend));
        if (inHousePanel && house) list.Add(new("follow", "Seguir con la cámara (3)", false, true));
        if (house && !inHousePanel) list.Add(new("house", "Ver en la casa", false, true));
        if (inHousePanel && house)
        {
            var pet = Care.CanPet(rules, s, cat);
            list.Add(new("pet", Why(pet.ok ? "Acariciar: +10% durante 1 h" : pet.reason ?? "")!, false, pet.ok && backend));
            list.Add(new("bed", Why(cat.tired ? "Llevar a la cama" : "Llevar a la cama (cuando esté cansado)")!, false, cat.tired && backend));
        }
        if (house && PlotLogic.Module(s, cat.moduleId) is { } room)
        {
            // The first free station in the room's item order travels in the action's stationId,
            // and that is the one RunCatAction assigns. The cat's own station counts as taken:
            // with three stations, one of them its own and one another cat's, the label says 1.
            int free = 0;
            string? first = null;
            foreach (var item in room.items)
                if (FreeStation(rules, s, item)) { free++; first ??= item.id; }
            list.Add(new("job", Why(free > 0 ? "Trabajar (" + free.ToString(Hud.StationSpanish) + " estaciones libres)" : "Sin estación libre en esta habitación")!,
                false, free > 0 && backend, first));
            list.Add(new("job_remove", Why("Quitar trabajo")!, false, cat.stationId is not null && backend));
        }
        if (inHousePanel && house) list.Add(new("breed", Why(BreedActionText)!, false, backend));
        list.Add(new("outfit", OutfitText, false, true));
        list.Add(new("tools", "Herramientas", toolsOpenFor == cat.id, true));
        list.Add(new("rename", "Renombrar", renameOpenFor == cat.id, true));
        list.Add(new("sell", Why("Vender en Steam")!, false, backend));
        int value = Collection.ReleaseValue(rules);
        bool confirming = ReleaseConfirming(cat);
        string v = value.ToString(Hud.StationSpanish);
        list.Add(new("release", Why(confirming ? "Pulsa otra vez para liberarlo (+" + v + " cookies)" : "Liberar (+" + v + " cookies)")!, confirming, backend));
    }

    /// <summary>
    /// An item counts when its definition is a station, it has an id and no cat in the whole state,
    /// not just in this room, is assigned to it.
    /// </summary>
    static bool FreeStation(RulesData rules, GameState s, ItemInstance item)
    {
        if (rules.ItemOf(item) is not { kind: ItemKind.Station } || item.id is null) return false;
        foreach (var c in s.cats)
            if (string.Equals(c.stationId, item.id, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The accent of an action's button in the cat panel.</summary>
    public static Hud.Accent CatActionAccent(string icon) => icon switch
    {
        "pet" => Hud.Accent.Mint,
        "follow" or "job" => Hud.Accent.Lilac,
        "store_album" or "outfit" or "tools" => Hud.Accent.Sky,
        "sell" or "rename" => Hud.Accent.Butter,
        "release" or "bed" or "breed" => Hud.Accent.Peach,
        "job_remove" => Hud.Accent.Strawberry,
        _ => Hud.Accent.Auto,
    };

    /// <summary>
    /// Runs the entry by its icon. The enabled flag is not looked at here, so callers rely on their
    /// button for it; a cat without an id is ignored.
    /// </summary>
    internal void RunCatAction(CatInstance cat, in CatAction a)
    {
        if (cat.id is not { } id) return;
        var b = Game.Backend;
        var ix = Game.Interaction;
        switch (a.icon)
        {
            case "store_album":
                Hud.Toast(cat.moduleId is not null ? b.RetireCat(id).message : b.SummonCat(id, null!).message);
                break;
            case "follow":
                ix?.FocusCat();
                break;
            case "house":
                Hud.Close();
                ix?.SelectCat(id);
                ix?.FocusCat();
                break;
            case "pet":
                Hud.Toast(b.PetCat(id).message);
                (Game.Crowd as CatCrowd)?.Purr(id);
                break;
            case "bed":
                Hud.Toast(b.RestInBed(id).message);
                break;
            case "job":
                if (a.stationId is null) break;
                var r = b.AssignCatToStation(id, a.stationId);
                Hud.Toast(r.ok ? "Ahora trabaja en " + StationName(a.stationId) : "No se pudo");
                break;
            case "job_remove":
                Hud.Toast(b.UnassignCat(id).message);
                break;
            case "breed":
                Hud.OpenBreeding(id);
                break;
            case "outfit":
                Hud.Toast(OutfitText);
                break;
            case "tools":
                toolsOpenFor = toolsOpenFor == id ? null : id;
                break;
            case "rename":
                renameOpenFor = renameOpenFor == id ? null : id;
                break;
            case "sell":
                Hud.Toast(b.SellCatOnSteam(id).message);
                break;
            case "release":
                // The first press only arms the release and sets its limit; a second one for the
                // same cat within ReleaseSeconds carries it out. Pressing for another cat moves
                // the wait to that cat.
                if (ReleaseConfirming(cat))
                {
                    Hud.Toast(b.ReleaseCat(id).message);
                    ix?.ClearSelection();
                    releaseConfirmCat = null;
                }
                else
                {
                    releaseConfirmCat = id;
                    releaseConfirmUntil = (float)Hud.Now + ReleaseSeconds;
                }
                break;
        }
    }

    string StationName(string stationId) =>
        PlotLogic.FindItemModule(Hud.S, stationId, out var item) is not null && item is not null ? Hud.R.ItemOf(item)?.name ?? item.def ?? "" : "";

    /// <summary>The actions as a grid of 60-unit buttons, then the extras; the y below them.</summary>
    public float Draw(GuiRect r, CatInstance cat, bool inHousePanel)
    {
        var list = CatActionList(cat, inHousePanel);
        int n = list.Count;
        // Buttons are 60 wide with 8 between, and adding 8 to the width makes up for the gap the
        // last one lacks: 332 gives 340 / 68 = 5 columns. At least one column is kept, which also
        // keeps the divisions below from dividing by zero.
        int c = Math.Max(1, (int)((r.Width + 8) / 68));
        for (int i = 0; i < n; i++)
        {
            int row = i / c, column = i % c;
            // A short last row is centred by its own count m. With 7 actions in 5 columns and a
            // width of 332, the second row has 2 buttons, is 128 wide and starts 102 in.
            int m = Math.Min(c, n - row * c);
            var b = new GuiRect(r.X + (r.Width - (68 * m - 8)) / 2 + 68 * column, r.Y + 68 * row, 60, 60);
            var a = list[i];
            var accent = a.icon is "job_remove" or "sell" or "release" ? Hud.Accent.Strawberry : Hud.Accent.Auto;
            if (Hud.IconButton(b, a.icon, a.label, a.on, a.enabled, accent)) RunCatAction(cat, a);
        }
        // Rows are rounded up: (7 + 5 - 1) / 5 = 2, so the extras start 136 + 4 = 140 below the
        // top.
        return CatExtras(r.X, r.Width, r.Y + 68 * ((n + c - 1) / c) + 4, cat);
    }

    readonly Dictionary<(Profession, int), string> unequipTexts = [];
    readonly Dictionary<(string, int), string> equipTexts = [];
    readonly List<KeyValuePair<string, int>> bagTools = [];

    /// <summary>The rename field and the tool buttons when open for this cat; the y below them.</summary>
    public float CatExtras(float x, float width, float y, CatInstance cat)
    {
        if (GuiSystem.Current is not { } gui || cat.id is not { } id) return y;
        Hud.Styles();
        bool backend = !Hud.Visiting;
        if (renameOpenFor == id)
        {
            if (houseRenameCat != id)
            {
                houseRenameCat = id;
                houseRename = cat.nickname ?? "";
            }
            gui.SetNextControlName("rename");
            houseRename = gui.TextField(new GuiRect(x, y, width - 64, 34), houseRename, 20, Hud.paperCard ?? Hud.label);
            if (Hud.IconButton(new GuiRect(x + width - 56, y - 4, 44, 44), "check", backend ? "Guardar el nombre" : Hud.VisitingText, false, backend, Hud.Accent.Mint))
            {
                Hud.Toast(Game.Backend.RenameCat(id, houseRename).message);
                gui.ClearFocus();
                renameOpenFor = null;
            }
            // Added even on the pass that saves and closes the field, so the rows below keep their
            // place for that pass. CatPanel.Draw reserves the same 46.
            y += 46;
        }
        if (toolsOpenFor == id)
        {
            bool before = gui.Enabled;
            gui.Enabled = before && backend;
            // The array is indexed by Profession and a level of 0 means no tool.
            // CatPanel.CatToolRows counts these rows and the bag's, 32 units each, so both must
            // change together.
            for (int p = 0; p < cat.tools.Length; p++)
            {
                int level = cat.tools[p];
                if (level == 0) continue;
                var prof = (Profession)p;
                if (!unequipTexts.TryGetValue((prof, level), out var text))
                    unequipTexts[(prof, level)] = text = "Quitar " + Bag.ToolName(prof) + " nv" + level.ToString(Hud.StationSpanish);
                var r = new GuiRect(x, y, width, 28);
                if (gui.Button(r, text, Hud.smallButton) && backend) Hud.Toast(Game.Backend.UnequipTool(id, prof).message);
                if (!backend && Hud.Hovered(r)) Hud.tip = Hud.VisitingText;
                y += 32;
            }
            // The bag is copied and then sorted: a press may change the inventory, which must not
            // happen while it is being enumerated, and the ordinal order gives the same five keys
            // on each pass however the inventory orders them.
            bagTools.Clear();
            foreach (var kv in Hud.S.inventory)
                if (kv.Value > 0 && kv.Key.StartsWith("tool_", StringComparison.Ordinal)) bagTools.Add(kv);
            bagTools.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            for (int i = 0; i < bagTools.Count && i < 5; i++)
            {
                var (key, count) = (bagTools[i].Key, bagTools[i].Value);
                if (!equipTexts.TryGetValue((key, count), out var text))
                    equipTexts[(key, count)] = text = "Equipar " + Bag.Name(Hud.R, key) + " ×" + count.ToString(Hud.StationSpanish);
                var r = new GuiRect(x, y, width, 28);
                if (gui.Button(r, text, Hud.smallButton) && backend) Hud.Toast(Game.Backend.EquipTool(id, key).message);
                if (!backend && Hud.Hovered(r)) Hud.tip = Hud.VisitingText;
                y += 32;
            }
            gui.Enabled = before;
        }
        return y;
    }
}
