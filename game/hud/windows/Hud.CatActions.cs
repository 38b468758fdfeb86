/*
 * Decides what can be done to a cat, shows it as buttons and carries out the pressed one.
 * FillCatActions makes the ordered list of actions with their labels and enabled flags. CatActions
 * draws that list as a grid and CatQuickMenu draws four fixed buttons under the cat; RunCatAction
 * switches on the icon string to act. CatExtras comes after the grid and reads the open ids that
 * RunCatAction has just toggled, so a press shows in the same pass. While visiting, actions that
 * go through the backend stay listed but disabled.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>One thing the player can do to a cat: its icon (also its key), label, and whether it is on and enabled.</summary>
public readonly record struct CatAction(string icon, string label, bool on, bool enabled, string? stationId = null);

// Everything the player can do to one cat goes through one list: the cat panel draws it in two rows, the album's
// bubble as a grid. The extras under it (rename field, tool buttons) and the quick menu beside the cat live here too.
public sealed partial class Hud
{
    public const string OutfitText = "Ropa: los atuendos llegan con el arte";
    public const string VisitingText = "Estás de visita: solo mirar";
    public const float ReleaseSeconds = 3f;
    public const string BreedActionText = "Criar: elegir pareja";

    /// <summary>The cat whose tool buttons or rename field are open, shared by the panel and the album's bubble.</summary>
    public string? toolsOpenFor, renameOpenFor;
    /// <summary>
    /// The text being typed in the rename field, and below it the cat it belongs to. CatExtras
    /// loads the nickname only when that id differs from the open cat's, so typing survives from
    /// pass to pass.
    /// </summary>
    public string houseRename = "";
    public string? houseRenameCat;
    /// <summary>The cat whose release waits for a second press until that unscaled time.</summary>
    public string? releaseConfirmCat;
    public float releaseConfirmUntil;

    /// <summary>While the player looks round a friend's house nothing may change it through the backend.</summary>
    public bool Visiting => Game.Visits?.VisitingFriend is not null;

    /// <summary>
    /// True for this cat only, and strictly before the deadline: a press at 10.0 arms it until
    /// 13.0, where it is false again. It lapses by time alone, without a state change.
    /// </summary>
    bool ReleaseConfirming(CatInstance cat) => releaseConfirmCat == cat.id && Now < releaseConfirmUntil;

    /// <summary>The actions for a cat, from the cat panel (in the house panel) or the album's bubble.</summary>
    public List<CatAction> CatActionList(CatInstance cat, bool inHousePanel)
    {
        var list = new List<CatAction>();
        FillCatActions(list, cat, inHousePanel);
        return list;
    }

    /// <summary>
    /// The length of the list made with inHousePanel false, found without building it, so it must
    /// change together with FillCatActions. An album cat gives 5; a cat in a known room gives 1 + 5
    /// + 1 + 2 = 9.
    /// </summary>
    public int CountCatActions(CatInstance cat)
    {
        bool house = cat.moduleId is not null;
        bool room = house && PlotLogic.Module(S, cat.moduleId) is not null;
        // store, outfit, tools, rename, sell, release; "house" in the house; job and its removal with a room
        return (house ? 1 : 0) + 5 + (house ? 1 : 0) + (room ? 2 : 0);
    }

    /// <summary>
    /// Refills a list the caller may keep. The order of the Add calls is the order on screen, and
    /// the icon is the key RunCatAction switches on. In the panel a cat in a known room gets 12
    /// entries and an album cat 6.
    /// </summary>
    void FillCatActions(List<CatAction> list, CatInstance cat, bool inHousePanel)
    {
        list.Clear();
        var rules = R;
        var s = S;
        bool house = cat.moduleId is not null;
        bool backend = !Visiting;
        // A button disabled by the visit explains itself, since its label is swapped for the
        // visiting text.
        string? Why(string label) => backend ? label : VisitingText;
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
            // Counts the free stations of the cat's room and keeps the id of the first in item
            // order; that one is what the job button assigns. With none free the id stays null and
            // the button is disabled.
            int free = 0;
            string? first = null;
            foreach (var item in room.items)
                if (FreeStation(rules, s, item)) { free++; first ??= item.id; }
            list.Add(new("job", Why(free > 0 ? "Trabajar (" + free.ToString(CultureInfo.CurrentCulture) + " estaciones libres)" : "Sin estación libre en esta habitación")!,
                false, free > 0 && backend, first));
            list.Add(new("job_remove", Why("Quitar trabajo")!, false, cat.stationId is not null && backend));
        }
        if (inHousePanel && house) list.Add(new("breed", Why(BreedActionText)!, false, backend));
        list.Add(new("outfit", OutfitText, false, true));
        // Tools and rename stay enabled during a visit because they only open the extras here;
        // CatExtras itself blocks the changes.
        list.Add(new("tools", "Herramientas", toolsOpenFor == cat.id, true));
        list.Add(new("rename", "Renombrar", renameOpenFor == cat.id, true));
        list.Add(new("sell", Why("Vender en Steam")!, false, backend));
        int value = Collection.ReleaseValue(rules);
        bool confirming = ReleaseConfirming(cat);
        string v = value.ToString(CultureInfo.CurrentCulture);
        list.Add(new("release", Why(confirming ? "Pulsa otra vez para liberarlo (+" + v + " cookies)" : "Liberar (+" + v + " cookies)")!, confirming, backend));
    }

    /// <summary>
    /// A station is free when no cat in the state carries its id, so the station this cat already
    /// works at does not count. Items of another kind or without an id are not free either.
    /// </summary>
    static bool FreeStation(RulesData rules, GameState s, ItemInstance item)
    {
        if (rules.ItemOf(item) is not { kind: ItemKind.Station } || item.id is null) return false;
        foreach (var c in s.cats)
            if (string.Equals(c.stationId, item.id, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The accent of an action's button in the cat panel.</summary>
    public static Accent CatActionAccent(string icon) => icon switch
    {
        "pet" => Accent.Mint,
        "follow" or "job" => Accent.Lilac,
        "store_album" or "outfit" or "tools" => Accent.Sky,
        "sell" or "rename" => Accent.Butter,
        "release" or "bed" or "breed" => Accent.Peach,
        "job_remove" => Accent.Strawberry,
        _ => Accent.Auto,
    };

    /// <summary>
    /// Reads only the icon and stationId, not the enabled flag, so callers must run it only for a
    /// button that was enabled and pressed. A cat without an id and an unknown icon do nothing.
    /// </summary>
    internal void RunCatAction(CatInstance cat, in CatAction a)
    {
        if (cat.id is not { } id) return;
        var b = Game.Backend;
        var ix = Game.Interaction;
        switch (a.icon)
        {
            case "store_album":
                // The direction follows where the cat is now: retire it from a module, summon it
                // otherwise.
                Toast(cat.moduleId is not null ? b.RetireCat(id).message : b.SummonCat(id, null!).message);
                break;
            case "follow":
                ix?.FocusCat();
                break;
            case "house":
                Close();
                // FocusCat takes no cat, so the selection has to be made before it.
                ix?.SelectCat(id);
                ix?.FocusCat();
                break;
            case "pet":
                Toast(b.PetCat(id).message);
                break;
            case "bed":
                Toast(b.RestInBed(id).message);
                break;
            case "job":
                if (a.stationId is null) break;
                var r = b.AssignCatToStation(id, a.stationId);
                Toast(r.ok ? "Ahora trabaja en " + StationName(a.stationId) : "No se pudo");
                break;
            case "job_remove":
                Toast(b.UnassignCat(id).message);
                break;
            case "breed":
                OpenBreeding(id);
                break;
            case "outfit":
                Toast(OutfitText);
                break;
            case "tools":
                // One field holds the open cat, so pressing again closes the tools, and pressing
                // for another cat moves them there.
                toolsOpenFor = toolsOpenFor == id ? null : id;
                break;
            case "rename":
                renameOpenFor = renameOpenFor == id ? null : id;
                break;
            case "sell":
                Toast(b.SellCatOnSteam(id).message);
                break;
            case "release":
                // The first press only arms the release and the second, within ReleaseSeconds,
                // performs it. Arming another cat overwrites the id, which disarms the first.
                if (ReleaseConfirming(cat))
                {
                    Toast(b.ReleaseCat(id).message);
                    ix?.ClearSelection();
                    releaseConfirmCat = null;
                }
                else
                {
                    releaseConfirmCat = id;
                    releaseConfirmUntil = (float)Now + ReleaseSeconds;
                }
                break;
        }
    }

    string StationName(string stationId) =>
        PlotLogic.FindItemModule(S, stationId, out var item) is not null && item is not null ? R.ItemOf(item)?.name ?? item.def ?? "" : "";

    /// <summary>The actions as a grid of 60-unit buttons, then the extras; the y below them.</summary>
    public float CatActions(GuiRect r, CatInstance cat, bool inHousePanel)
    {
        var list = CatActionList(cat, inHousePanel);
        int n = list.Count;
        // Buttons are 60 wide with gaps of 8, so c of them need 68c − 8. A width of 300 gives 308
        // / 68, cut to 4. At least one column is kept, as the row is found by dividing by c.
        int c = Math.Max(1, (int)((r.Width + 8) / 68));
        for (int i = 0; i < n; i++)
        {
            int row = i / c, column = i % c;
            // How many buttons this row holds, used to centre it. With 7 buttons in 4 columns the
            // second row has 3, is 196 wide and starts 52 in from the left of a 300 width.
            int m = Math.Min(c, n - row * c);
            var b = new GuiRect(r.X + (r.Width - (68 * m - 8)) / 2 + 68 * column, r.Y + 68 * row, 60, 60);
            var a = list[i];
            var accent = a.icon is "job_remove" or "sell" or "release" ? Accent.Strawberry : Accent.Auto;
            if (IconButton(b, a.icon, a.label, a.on, a.enabled, accent)) RunCatAction(cat, a);
        }
        // The row count is rounded up: 7 buttons in 4 columns make (7 + 3) / 4 = 2 rows, so the
        // extras start 140 below the top.
        return CatExtras(r.X, r.Width, r.Y + 68 * ((n + c - 1) / c) + 4, cat);
    }

    /// <summary>
    /// Button texts kept by every number they show; a new level or count is a new key, so an old
    /// text is not shown for it.
    /// </summary>
    readonly Dictionary<(Profession, int), string> unequipTexts = [];
    readonly Dictionary<(string, int), string> equipTexts = [];
    readonly List<KeyValuePair<string, int>> bagTools = [];

    /// <summary>The rename field and the tool buttons when open for this cat; the y below them.</summary>
    public float CatExtras(float x, float width, float y, CatInstance cat)
    {
        if (GuiSystem.Current is not { } gui || cat.id is not { } id) return y;
        Styles();
        bool backend = !Visiting;
        if (renameOpenFor == id)
        {
            // Loads the nickname once when the field opens for another cat; doing it on each pass
            // would overwrite what is typed.
            if (houseRenameCat != id)
            {
                houseRenameCat = id;
                houseRename = cat.nickname ?? "";
            }
            gui.SetNextControlName("rename");
            houseRename = gui.TextField(new GuiRect(x, y, width - 64, 34), houseRename, 20, paperCard ?? label);
            if (IconButton(new GuiRect(x + width - 56, y - 4, 44, 44), "check", backend ? "Guardar el nombre" : VisitingText, false, backend, Accent.Mint))
            {
                Toast(Game.Backend.RenameCat(id, houseRename).message);
                gui.ClearFocus();
                renameOpenFor = null;
            }
            y += 46;
        }
        if (toolsOpenFor == id)
        {
            // Combined with the value found, so a disabled surrounding area stays disabled, and
            // put back after the tool rows.
            bool before = gui.Enabled;
            gui.Enabled = before && backend;
            for (int p = 0; p < cat.tools.Length; p++)
            {
                // The array is indexed by profession and holds the tool's level, 0 for no tool.
                int level = cat.tools[p];
                if (level == 0) continue;
                var prof = (Profession)p;
                if (!unequipTexts.TryGetValue((prof, level), out var text))
                    unequipTexts[(prof, level)] = text = "Quitar " + Bag.ToolName(prof) + " nv" + level.ToString(CultureInfo.CurrentCulture);
                var r = new GuiRect(x, y, width, 28);
                if (gui.Button(r, text, smallButton) && backend) Toast(Game.Backend.UnequipTool(id, prof).message);
                if (!backend && Hovered(r)) tip = VisitingText;
                y += 32;
            }
            bagTools.Clear();
            foreach (var kv in S.inventory)
                if (kv.Value > 0 && kv.Key.StartsWith("tool_", StringComparison.Ordinal)) bagTools.Add(kv);
            // Sorted by key so the rows do not depend on dictionary order; only the first five are
            // drawn, which CatToolRows counts the same way.
            bagTools.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            for (int i = 0; i < bagTools.Count && i < 5; i++)
            {
                var (key, count) = (bagTools[i].Key, bagTools[i].Value);
                if (!equipTexts.TryGetValue((key, count), out var text))
                    equipTexts[(key, count)] = text = "Equipar " + Bag.Name(R, key) + " ×" + count.ToString(CultureInfo.CurrentCulture);
                var r = new GuiRect(x, y, width, 28);
                if (gui.Button(r, text, smallButton) && backend) Toast(Game.Backend.EquipTool(id, key).message);
                if (!backend && Hovered(r)) tip = VisitingText;
                y += 32;
            }
            gui.Enabled = before;
        }
        return y;
    }

    // ---------------------------------------------------------------- the quick menu beside the cat

    static readonly string[] QuickIcons = ["pet", "store_album", "job", "outfit"];

    /// <summary>
    /// Shown only in play mode with no window open, for a selected cat that is in the house and
    /// whose object is active; any missing piece ends the method without drawing.
    /// </summary>
    void CatQuickMenu()
    {
        Probe(nameof(CatQuickMenu));
        if (GuiSystem.Current is not { } gui || Window != HudWindow.None || !Game.HasBackend || Game.Interaction is not { Mode: Mode.Play } ix) return;
        if (SelectedCat(ix) is not { moduleId: not null, id: { } id } cat) return;
        if (Game.Crowd is not { } crowd || crowd.Get(id) is null || crowd.CatObject(id) is not { ActiveInHierarchy: true } agent) return;
        if (Game.Rig?.Camera is not { } cam) return;
        var p = cam.WorldToScreen(agent.Position - new Vector3(0, 0.55f, 0));
        if (p.Z <= 0) return;
        var at = gui.ScreenToGuiPoint(new Vector2(p.X, p.Y));
        // Four buttons 52 apart and 46 wide span 3 × 52 + 46 = 202, so 101 to the left centres
        // them on the cat.
        float x = at.X - 101, y = at.Y + 8;
        // Hidden rather than moved when it would reach the cat panel's column or the lowest 100
        // units of the canvas.
        if (x + 208 > CatPanelLeft || y + 46 > vh - 100) return;
        // Shares the panel's kept list, which is filled with inHousePanel true; the pet entry
        // exists only in that form.
        var t = CatCard(cat);
        bool backend = !Visiting;
        CatAction? job = null, pet = null;
        foreach (var a in t.actions)
        {
            if (a.icon == "job") job = a;
            else if (a.icon == "pet") pet = a;
        }
        bool canPet = pet is { enabled: true };
        // A station id implies the job entry exists, which the forced value below relies on.
        bool free = job?.stationId is not null;
        for (int i = 0; i < 4; i++)
        {
            var r = new GuiRect(x + 52 * i, y, 46, 46);
            string icon = QuickIcons[i];
            switch (icon)
            {
                case "pet":
                    if (IconButton(r, icon, pet?.label ?? "", false, canPet)) RunCatAction(cat, pet!.Value);
                    break;
                case "store_album":
                    // Built on the spot, since RunCatAction needs no more than the icon for this
                    // action.
                    if (IconButton(r, icon, backend ? "Guardar en el álbum" : VisitingText, false, backend)) RunCatAction(cat, new CatAction(icon, "", false, true));
                    break;
                case "job":
                    if (IconButton(r, icon, !backend ? VisitingText : free ? "Trabajar" : "Sin estación libre", false, free && backend)) RunCatAction(cat, job!.Value);
                    break;
                default:
                    if (IconButton(r, icon, OutfitText)) Toast(OutfitText);
                    break;
            }
        }
    }
}
