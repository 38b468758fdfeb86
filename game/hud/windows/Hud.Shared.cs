using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What the panels and windows share: the state's version, whether the player is visiting, the selected cat, the
// small rows, inks, rect and duration helpers, the refused press and the level badge.
public sealed partial class Hud
{
    // ---------------------------------------------------------------- the state's version

    IGameBackend? watchedBackend;
    int stateVersion;

    /// <summary>Rises with every change the backend announces (operations, ticks, a replaced state).</summary>
    internal int StateVersion
    {
        get
        {
            if (Game.HasBackend && !ReferenceEquals(watchedBackend, Game.Backend))
            {
                if (watchedBackend is not null) watchedBackend.Changed -= OnStateChanged;
                watchedBackend = Game.Backend;
                watchedBackend.Changed += OnStateChanged;
                stateVersion++;
            }
            return stateVersion;
        }
    }

    void OnStateChanged() => stateVersion++;

    // ---------------------------------------------------------------- shared small pieces

    /// <summary>The icon of a need: the furniture that serves it.</summary>
    public static string NeedIcon(NeedKind need) => need switch
    {
        NeedKind.Energy => "item_cat_bed",
        NeedKind.Toilet => "item_litter_box",
        NeedKind.Hygiene => "item_bath",
        NeedKind.Fun => "item_scratching_post",
        _ => "item_first_aid_kit",
    };

    /// <summary>One icon-and-text row of a card (the tables' IconRow is the record of a tab) in the column's x and width; moves y below it.</summary>
    public void DrawIconRow(ref float y, GuiRect d, string? icon, string? text, Rgba? colour = null)
    {
        if (GuiSystem.Current is not { } gui) return;
        if (HasIcon(icon)) DrawIcon(new GuiRect(d.X, y, 28, 28), icon);
        var style = HudType.Wrap(this, TextRole.Body);
        if (colour is { } c) style = Inked(style, c);
        float w = d.Width - 40;
        float hgt = MathF.Max(28, style.CalcHeight(text ?? "", w));
        gui.Label(new GuiRect(d.X + 38, y, w, hgt), text, style);
        y += hgt + 8;
    }

    internal CatInstance? SelectedCat(ISelection ix)
    {
        if (ix.SelectedCatId is not { } id) return null;
        foreach (var c in S.cats)
            if (string.Equals(c.id, id, StringComparison.Ordinal)) return c;
        return null;
    }

    readonly Dictionary<(GuiStyle, Rgba), GuiStyle> inked = [];

    /// <summary>A style in another ink, made once per style and colour.</summary>
    internal GuiStyle Inked(GuiStyle style, Rgba colour)
    {
        if (inked.TryGetValue((style, colour), out var s)) return s;
        s = Copy(style, "inked");
        TextColour(s, colour);
        inked[(style, colour)] = s;
        return s;
    }

    /// <summary>The first room still being built.</summary>
    internal static ModuleInstance? FirstSite(GameState s)
    {
        foreach (var m in s.modules)
            if (m.buildHoursLeft > 0) return m;
        return null;
    }

    public const string VisitingText = "Estás de visita: solo mirar";

    /// <summary>While the player looks round a friend's house nothing may change it through the backend.</summary>
    public bool Visiting => Game.Visits?.VisitingFriend is not null;

    /// <summary>The rect shrunk by d on every side.</summary>
    public static GuiRect Inset(GuiRect r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    /// <summary>The duration text of the windows: "1,3 h" from an hour, whole minutes rounded up, else whole seconds rounded up.</summary>
    public static string Hours(double h)
    {
        if (h >= 1) return h.ToString("0.#", Hud.StationSpanish) + " h";
        if (h >= 1.0 / 60) return MathF.Ceiling((float)h * 60).ToString(Hud.StationSpanish) + " min";
        return MathF.Ceiling((float)h * 3600).ToString(Hud.StationSpanish) + " s";
    }

    /// <summary>A press on a disabled action toasts why it is refused, as the disabled icon buttons do.</summary>
    public void RefusalPress(GuiRect r, string? reason)
    {
        if (GuiSystem.Current is not { } gui || string.IsNullOrEmpty(reason) || Visiting) return;
        var e = gui.Event;
        if (e.Type != EventType.MouseDown || e.Button != 0 || !r.Contains(e.MousePosition)) return;
        Toast(reason);
        e.Use();
    }

    // ---------------------------------------------------------------- the level badge

    static readonly Rgba BadgeLilac = AccentColors[(int)Accent.Lilac];

    /// <summary>
    /// The level badge: a lilac shield with an ink rim and a pointed foot, the level in cream with an ink outline;
    /// celebrating, it swells to 1.3 times its size and back in the 0.4 s after an upgrade.
    /// </summary>
    public void StationLevelBadge(GuiRect r, int level, float fontSize, bool celebrate)
    {
        if (GuiSystem.Current is not { } gui) return;
        float k = BadgePop(celebrate ? (float)(Now - badgePopAt) : -1);
        float w = r.Width * k, h = r.Height * k;
        float x = r.Center.X - w / 2, y = r.Center.Y - h / 2;
        if (gui.IsRepaint)
        {
            Flat(new GuiRect(x, y, w, 0.78f * h), BadgeLilac, 0.16f * 0.78f * h, Ink, 2);
            BadgeTriangle(new GuiRect(x + 0.1f * w, y + 0.7f * h, 0.8f * w, 0.3f * h), Ink);
            BadgeTriangle(new GuiRect(x + 0.14f * w, y + 0.7f * h, 0.72f * w, 0.26f * h), BadgeLilac);
        }
        var text = LevelText(level);
        var box = new GuiRect(x, y - 0.05f * h, w, 0.82f * h);
        var outline = KitLabel(MathF.Round(fontSize * k), TitleFont, TextAnchor.MiddleCenter);
        var face = KitLabel(MathF.Round(fontSize * k), TitleFont, TextAnchor.MiddleCenter, true, true);
        gui.Label(new GuiRect(box.X - 1, box.Y - 1, box.Width, box.Height), text, outline);
        gui.Label(new GuiRect(box.X - 1, box.Y + 1, box.Width, box.Height), text, outline);
        gui.Label(new GuiRect(box.X + 1, box.Y - 1, box.Width, box.Height), text, outline);
        gui.Label(new GuiRect(box.X + 1, box.Y + 1, box.Width, box.Height), text, outline);
        gui.Label(box, text, face);
    }

    /// <summary>The badge's size factor a time after the last upgrade: 1 + 0.3 sin(π t / 0.4) within 0.4 s, else 1.</summary>
    public static float BadgePop(float t) => t >= 0 && t < 0.4f ? 1 + 0.3f * MathF.Sin(t / 0.4f * MathF.PI) : 1;

    // friends' levels go past a station's ten, so the badge keeps the texts up to 99
    static readonly string[] LevelTexts = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];
    static string LevelText(int level) => level >= 0 && level < LevelTexts.Length ? LevelTexts[level] : level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A downward triangle in 20 strips (repaint only), in its own colour.</summary>
    public static void BadgeTriangle(GuiRect r, Rgba colour) => UpgradeTriangle(r, colour, false);

    /// <summary>A solid triangle in 20 strips pointing right or down (repaint only), whatever the GUI colour.</summary>
    public static void UpgradeTriangle(GuiRect r, Rgba colour, bool right)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        for (int i = 0; i < 20; i++)
        {
            float f = 1 - i / 20f;
            var strip = right
                ? new GuiRect(r.X + r.Width * i / 20, r.Y + r.Height / 2 - r.Height * f / 2, r.Width / 20 + 1, r.Height * f)
                : new GuiRect(r.X + r.Width / 2 - r.Width * f / 2, r.Y + r.Height * i / 20, r.Width * f, r.Height / 20 + 1);
            Flat(strip, colour, 0);
        }
    }
}
