using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Breeding, built round one chosen cat: the cat and whether it can breed now, what breeding costs under the rules,
/// the scene's version, the house's pregnancies and kittens, and the partners it can reach with their kitten's
/// rarity odds, the chance of failure and "Criar". The texts and partners are made again only when the state, the
/// clock, the bag or the chosen cat change (at most once a frame), so a steady pass makes nothing.
/// </summary>
public sealed class BreedingWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Breeding;

    public const int MaxPartners = 60, MaxLines = 5;
    public const float RowPitch = 58, LeftWidth = 380, RightGap = 404;
    public const string Prompt = "Elige un gato de la casa y pulsa «Criar».";
    public const string NoKittens = "Todavía no ha nacido ningún gatito";
    public const string PartnerHeader = "Pareja (rareza del gatito según los dos)";
    public const string SafeScene = "Escena: versión segura (cambiar a pícara)";
    public const string SaucyScene = "Escena: versión pícara (cambiar a segura)";
    public const string CurtainScene = "Escena: la cortina del amor (Opciones › Contenido)";

    /// <summary>The chosen cat's id, and the partner list's scroll.</summary>
    public string? breedCat;
    public System.Numerics.Vector2 breedScroll;
    // the rules paragraph's height at its width, measured when its text changes
    string? rulesMeasured;
    float rulesHeight;

    /// <summary>One partner as listed: the cat, its two lines and whether the pair can breed now.</summary>
    public sealed record Partner(CatInstance cat, string head, string detail, bool ok);

    /// <summary>Everything the window shows for one chosen cat.</summary>
    public sealed class Texts
    {
        public CatInstance? cat;
        public string title = "", line = "", status = "", rules = "";
        public readonly List<string> house = [];
        public readonly List<Partner> partners = [];
    }

    readonly Texts texts = new();
    (int version, double hours, long bag, double cookies, string? cat, bool visiting, RulesData? rules, GameState? state) textsFor;
    long madeOnFrame = -1;

    /// <summary>Chooses the cat, opens the window over whatever was open and scrolls the partners back to the top.</summary>
    public void Open(string? catId)
    {
        breedCat = catId;
        Hud.Open(HudWindow.Breeding);
        breedScroll = default;
    }

    /// <summary>A pair's odds row as percentages of Common, Uncommon, Rare and Legendary; missing values read 0.</summary>
    public static string OddsText(IReadOnlyList<double>? odds)
    {
        double At(int i) => odds is not null && i < odds.Count ? odds[i] : 0;
        return string.Format(Hud.StationSpanish, "C {0:0.#}% · PC {1:0.#}% · R {2:0.#}% · L {3:0.#}%", At(0), At(1), At(2), At(3));
    }

    /// <summary>The rules paragraph: price, failure and its wait, gestation or none, growth and the parents' rest.</summary>
    public static string RulesText(RulesData r)
    {
        var b = r.breeding;
        var f = Hud.StationSpanish;
        double fail = b.failChance is { Length: > 0 } table ? table[0] : 0;
        string birth = b.gestationHours > 0
            ? string.Format(f, "la madre queda embarazada {0:0} h (no trabaja) y luego", b.gestationHours)
            : "nace al momento y";
        return string.Format(f,
            "Cuesta {0} cookies y {1} comidas del cocinero (no croquetas). Puede fallar ({2:0}% entre comunes, más con padres raros): se gasta el costo y pueden reintentar en {3:0} h. Si sale, {4} el gatito crece {5:0} h; cada padre espera {6:0} días.",
            b.cookies, 2 * b.mealsPerParent, fail, b.failCooldownHours, birth, b.growHours, b.cooldownHours / 24);
    }

    /// <summary>
    /// The partners of a cat: the other sex, in a room the cat's room reaches; rarest first, then those free to
    /// breed, then by card number; the first sixty.
    /// </summary>
    public static List<CatInstance> Candidates(RulesData r, GameState s, CatInstance cat)
    {
        var reach = PlotLogic.Module(s, cat.moduleId) is { } room ? Navigation.Reachable(r, s, room) : [];
        var list = new List<CatInstance>();
        foreach (var c in s.cats)
            if (c.sex != cat.sex && c.moduleId is not null && reach.Contains(c.moduleId)) list.Add(c);
        var ordered = list
            .OrderByDescending(c => (int)(r.Cat(c.def)?.rarity ?? Rarity.Common))
            .ThenBy(c => Breeding.Blocked(r, s, c) ? 1 : 0)
            .ThenBy(c => r.Cat(c.def)?.number ?? 0)
            .Take(MaxPartners)
            .ToList();
        return ordered;
    }

    /// <summary>The window's texts for a chosen cat; the cat is null when it names no cat of the state.</summary>
    public static Texts Make(RulesData r, GameState s, string? catId, bool visiting, Texts? into = null)
    {
        var t = into ?? new Texts();
        var f = Hud.StationSpanish;
        t.house.Clear();
        t.partners.Clear();
        t.cat = null;
        foreach (var c in s.cats)
            if (string.Equals(c.id, catId, StringComparison.Ordinal))
            {
                t.cat = c;
                break;
            }
        if (t.cat is not { } cat) return t;
        var def = r.Cat(cat.def);
        t.title = (def is null ? "" : def.number.ToString("'#'000 ", f)) + Collection.DisplayName(r, cat);
        t.line = Packs.RarityLabel(def?.rarity ?? Rarity.Common) + " · " + (cat.sex == Sex.Female ? "hembra" : "macho");
        t.status = Breeding.Blocker(r, s, cat) is { } why ? "<color=#b8352a>" + why + "</color>" : "<color=#2f7d32>Lista para criar</color>";
        t.rules = RulesText(r);

        int shown = 0;
        bool anyPregnant = false;
        foreach (var c in s.cats)
        {
            if (c.pregnancy is not { } p) continue;
            anyPregnant = true;
            if (shown++ < MaxLines)
                t.house.Add(string.Format(f, "· {0} embarazada: nace en {1:0.0} h", Collection.DisplayName(r, c), p.bornAt - s.gameHours));
        }
        shown = 0;
        foreach (var c in s.cats)
        {
            if (c.growingUntil <= s.gameHours || shown++ >= MaxLines) continue;
            t.house.Add(string.Format(f, "· Gatito {0}: crece {1:0.0} h", Collection.DisplayName(r, c), c.growingUntil - s.gameHours));
        }
        if (s.kittensBorn == 0 && !anyPregnant) t.house.Add(NoKittens);

        foreach (var c in Candidates(r, s, cat))
        {
            var cd = r.Cat(c.def);
            var room = PlotLogic.Module(s, c.moduleId);
            string head = string.Format(f, "<b>#{0:000} {1}</b> · {2} · {3}", cd?.number ?? 0, Collection.DisplayName(r, c),
                Packs.RarityLabel(cd?.rarity ?? Rarity.Common), room is null ? "" : Hud.RoomCaption(r, room));
            var check = Breeding.CanBreed(r, s, cat, c);
            string detail = check.ok
                ? OddsText(Breeding.Odds(r, cat, c)) + string.Format(f, " · <color=#b8352a>fallo {0:0}%</color>", Breeding.FailChance(r, cat, c) * 100)
                : "<color=#8a7f86>" + check.reason + "</color>";
            t.partners.Add(new Partner(c, head, detail, check.ok && !visiting));
        }
        return t;
    }

    Texts Current()
    {
        var hud = Hud;
        var s = hud.S;
        var key = (hud.StateVersion, s.gameHours, hud.BagSignature(), s.cookies, breedCat, hud.Visiting, hud.R, s);
        long frame = hud.FrameNow;
        if (frame != madeOnFrame && key != textsFor)
        {
            Make(hud.R, s, breedCat, hud.Visiting, texts);
            textsFor = key;
            madeOnFrame = frame;
        }
        return texts;
    }

    public override void Draw(GuiSystem gui, GuiRect content)
    {
        var hud = Hud;
        hud.Styles();
        var t = Current();
        float x = content.X, y = content.Y, width = content.Width, height = content.Height;
        if (t.cat is not { } cat)
        {
            gui.Label(new GuiRect(x, y, LeftWidth, 60), Prompt, HudType.Wrap(hud, TextRole.Body));
            return;
        }
        HudType.Label(hud, new GuiRect(x, y, LeftWidth, 34), t.title, TextRole.Heading);
        HudType.Label(hud, new GuiRect(x, y + 36, LeftWidth, 24), t.line, TextRole.Caption);
        gui.Label(new GuiRect(x, y + 62, LeftWidth, 52), t.status, HudType.Sized(hud.rich!, TextRole.Caption));
        var rulesStyle = HudType.Wrap(hud, TextRole.Caption);
        if (!ReferenceEquals(rulesMeasured, t.rules)) (rulesMeasured, rulesHeight) = (t.rules, MathF.Ceiling(rulesStyle.CalcHeight(t.rules, LeftWidth)) + 4);
        gui.Label(new GuiRect(x, y + 116, LeftWidth, rulesHeight), t.rules, rulesStyle);
        float b = y + 120 + rulesHeight;
        var s = hud.S;
        if (Game.Settings.Adult)
        {
            if (gui.Button(new GuiRect(x, b, LeftWidth, 32), s.safeBreeding ? SafeScene : SaucyScene, hud.smallButton))
                hud.Toast(Game.Backend.SetSafeBreeding(!s.safeBreeding).message);
        }
        else gui.Label(new GuiRect(x, b, LeftWidth, 32), CurtainScene, HudType.Sized(hud.small!, TextRole.Caption));
        gui.Label(new GuiRect(x, b + 42, LeftWidth, 28), "En la casa", HudType.Sized(hud.bold!, TextRole.Body));
        float line = b + 72;
        foreach (var text in t.house)
        {
            HudType.Label(hud, new GuiRect(x, line, LeftWidth, 26), text, TextRole.Caption);
            line += 26;
        }

        float x2 = x + RightGap, w2 = width - RightGap;
        gui.Label(new GuiRect(x2, y, w2, 28), PartnerHeader, HudType.Sized(hud.bold!, TextRole.Body));
        var area = new GuiRect(x2, y + 30, w2, height - 30);
        hud.AddUiRect(area);
        int n = t.partners.Count;
        breedScroll = hud.BeginTouchScrollView(area, breedScroll, new GuiRect(0, 0, w2 - 20, n * RowPitch));
        int first = Math.Max(0, (int)(breedScroll.Y / RowPitch));
        int last = Math.Min(n - 1, (int)((breedScroll.Y + area.Height) / RowPitch));
        for (int i = first; i <= last; i++)
        {
            var p = t.partners[i];
            float r = i * RowPitch;
            gui.Box(new GuiRect(0, r, w2 - 22, 54), null);
            gui.Label(new GuiRect(8, r + 2, w2 - 170, 26), p.head, HudType.Sized(hud.rich!, TextRole.Caption));
            gui.Label(new GuiRect(8, r + 27, w2 - 170, 26), p.detail, HudType.Sized(hud.rich!, TextRole.Caption));
            bool before = gui.Enabled;
            gui.Enabled = before && p.ok;
            bool pressed = gui.Button(new GuiRect(w2 - 150, r + 10, 120, 34), "Criar", HudType.Sized(hud.button!, TextRole.Body));
            gui.Enabled = before;
            if (pressed && p.ok) Breed(cat, p.cat);
        }
        gui.EndScrollView();
    }

    void Breed(CatInstance chosen, CatInstance partner)
    {
        if (chosen.id is not { } a || partner.id is not { } b) return;
        var result = Game.Backend.Breed(a, b);
        if (!result.ok)
        {
            Hud.Toast(result.message);
            return;
        }
        Hud.Close();
        var mother = chosen.sex == Sex.Female ? chosen : partner;
        if (Game.Interaction is { } ix)
        {
            ix.SelectModule(mother.moduleId);
            ix.FocusRoom();
        }
    }
}

// Breeding as the interface's facade calls it.
public sealed partial class Hud
{
    BreedingWindow BreedingView => Windows.Get<BreedingWindow>();

    /// <summary>Opens breeding for a cat, over whatever window was open.</summary>
    public void OpenBreeding(string? catId) => BreedingView.Open(catId);

    public static string OddsText(IReadOnlyList<double>? odds) => BreedingWindow.OddsText(odds);

    /// <summary>The frame number, for caches made at most once a frame.</summary>
    internal long FrameNow => Node is null ? 0 : Time.FrameCount;
}
