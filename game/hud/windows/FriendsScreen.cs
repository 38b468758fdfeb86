using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The friends window: the friends and neighbours as cards in two columns, a column to ask them all for one missing
/// item, and the news feed of what they did. Laid out on a 1380 × 860 mock-up scaled as a whole, in an eared window of
/// its own over the whole canvas. Its texts are kept and made again only when the state, the bag or the game minute
/// move, so a steady pass allocates nothing.
/// </summary>
public sealed partial class FriendsScreen : FeatureWindow
{
    public override HudWindow Id => HudWindow.Friends;
    public override string? Title => null;
    public override WindowFrameKind FrameKind => WindowFrameKind.Own;

    /// <summary>The scroll of the friend cards and of the news feed; kept while the window is closed.</summary>
    public Vector2 friendsListScroll, friendsScroll;

    /// <summary>The feed's row tints, in turn.</summary>
    public static readonly IReadOnlyList<Hud.Accent> FeedAccents = [Hud.Accent.Sky, Hud.Accent.Mint, Hud.Accent.Butter, Hud.Accent.Strawberry];

    public const string NoFriendsText = "Aún no hay más vecinos. Cuando alguien se registre, aparecerá aquí.";
    static readonly string[] DefaultRequests = ["plank", "brick", "beam"];
    static readonly Rgba Lilac = Hud.AccentColors[(int)Hud.Accent.Lilac];

    /// <summary>The window's scale on a canvas: as large as fits below the top bar, at most the trays' largest scale.</summary>
    public static Hud.Mock Layout(float canvasWidth, float canvasHeight)
    {
        float k = MathF.Min(Hud.MockToCanvas, MathF.Min((canvasHeight - 96) / 860, (canvasWidth - 40) / 1380));
        return new Hud.Mock(new Vector2((canvasWidth - 1380 * k) / 2 - 150 * k, 72 - 25 * k), k);
    }

    public override void Draw(GuiSystem gui, GuiRect content)
    {
        var hud = Hud;
        var m = Layout(hud.vw, hud.vh);
        var window = hud.EarWindow(m.R(150, 25, 1380, 860), Hud.EarScale(m.k));
        hud.Space.Take(FreeSpace.Rank.Window, "window", window, backdrop: true);
        hud.Anchor("window", window);
        hud.DrawIcon(m.R(201, 93, 139, 74), "friends");
        hud.CentredText(m.R(367, 80, 600, 80), "Amigos", HudType.Style(hud, TextRole.Title));
        var close = m.R(1460, 55, 75, 75);
        hud.Anchor("window.close", close);
        if (hud.CloseButton(close, "Cerrar (Esc)"))
        {
            hud.Close();
            return;
        }
        var t = Texts();
        FriendsWindow(m, t);
        if (hud.Window != HudWindow.Friends) return;
        Hud.DrawSolid(m.R(1062, 125, 2, 710), Hud.DividerTan);
        FriendRequests(m, t);
        FriendFeed(m, t);
    }

    // ---------------------------------------------------------------- a scrolled area without bars

    /// <summary>
    /// A clipped area scrolled by the wheel (30 a notch) and by touch, its offset kept within the content; the
    /// caller draws at (x, y − offset) and ends the group.
    /// </summary>
    Vector2 BeginScrolled(GuiSystem gui, GuiRect area, Vector2 scroll, float contentHeight)
    {
        var hud = Hud;
        hud.AddUiRect(area);
        var e = gui.Event;
        if (e.Type == EventType.ScrollWheel && area.Contains(hud.HudMouse))
        {
            scroll.Y += 30 * e.Delta.Y;
            e.Use();
        }
        scroll = hud.TouchScroll(area, scroll, false);
        scroll.X = 0;
        scroll.Y = Hud.Clamp(scroll.Y, 0, MathF.Max(0, contentHeight - area.Height));
        gui.BeginGroup(area);
        return scroll;
    }

    // ---------------------------------------------------------------- the friends list

    /// <summary>The content height of the cards for a number of friends, in design units.</summary>
    public static float ListHeight(int friends) => 6 + 330 * ((friends + 1) / 2);

    /// <summary>The friend cards in two columns, the waiting text without friends, the lilac thumb when they overflow.</summary>
    void FriendsWindow(Hud.Mock m, Kept t)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        var area = m.R(184, 173, 872, 661);
        var friends = hud.S.friends;
        int n = friends.Count;
        float content = m.F(ListHeight(n));
        friendsListScroll = BeginScrolled(gui, area, friendsListScroll, content);
        float dy = friendsListScroll.Y;
        if (n == 0)
            gui.Label(new GuiRect(m.F(16), m.F(20), area.Width - m.F(32), m.F(80)), NoFriendsText, hud.WrapLabel(HudType.Body, hud.BoldFont));
        for (int i = 0; i < n && i < t.cards.Count; i++)
        {
            var card = new GuiRect(m.F(6 + 435 * (i % 2)), m.F(6 + 330 * (i / 2)) - dy, m.F(425), m.F(319));
            if (card.YMax < 0 || card.Y > area.Height) continue;
            FriendCard(card, friends[i], m, t.cards[i], i == 0);
            if (hud.Window != HudWindow.Friends) break;
        }
        gui.EndGroup();
        if (content > area.Height)
        {
            var track = m.R(1058, 179, 10, 649);
            float thumbH = MathF.Max(m.F(40), area.Height * track.Height / content);
            float at = track.Y + (track.Height - thumbH) * Hud.Clamp01(friendsListScroll.Y / MathF.Max(1, content - area.Height));
            Hud.MockBox(new GuiRect(track.X, at, track.Width, thumbH), Lilac, Hud.Ink, m.F(1.5f), track.Width / 2);
        }
    }

    // ---------------------------------------------------------------- the help column

    /// <summary>
    /// What the player may ask for: the order items the bag holds none of, each once, at most four, in order; else
    /// plank, brick and beam.
    /// </summary>
    public static List<string> HelpCandidates(GameState s, List<string>? into = null)
    {
        into ??= [];
        into.Clear();
        foreach (var o in s.orders)
            foreach (var line in o.lines)
            {
                if (into.Count >= 4) return into;
                var key = line.item;
                if (string.IsNullOrEmpty(key) || Bag.Count(s, key) > 0 || into.Contains(key)) continue;
                into.Add(key);
            }
        if (into.Count == 0) into.AddRange(DefaultRequests);
        return into;
    }

    /// <summary>The height of a help row for a number of rows, in design units: 13 apart in 312, at most 145.</summary>
    public static float RowHeight(int rows) => MathF.Min(145, (312 - 13 * (rows - 1)) / (float)Math.Max(1, rows));

    void FriendRequests(Hud.Mock m, Kept t)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        hud.CentredText(m.R(1088, 121, 400, 50), "Pedir ayuda", HudType.Style(hud, TextRole.Heading));
        int n = t.requests.Count;
        float a = RowHeight(n), d = MathF.Min(112, a - 14);
        bool pending = hud.S.helpRequest is not null;
        bool visiting = hud.Visiting;
        for (int i = 0; i < n; i++)
        {
            var q = t.requests[i];
            float y = 185 + i * (a + 13);
            var row = m.R(1083, y, 412, a);
            Hud.MockBox(row, Hud.CardCream, Hud.Ink.WithAlpha(0.35f), m.F(2), m.F(16));
            float iw = MathF.Min(193, (a - 12) * 1.48f);
            hud.DrawIcon(m.R(1087, y + 6, iw, a - 12), q.icon);
            float nameX = 1087 + iw + 6;
            gui.Label(m.R(nameX, y, 1495 - d - 16 - nameX, a), q.name, hud.WrapLabel(HudType.Body, hud.BoldFont, TextAnchor.MiddleLeft));
            var disc = m.R(1495 - d - 10, y + (a - d) / 2, d, d);
            string tip = visiting ? Hud.VisitingText : pending ? t.waitingTip : q.tip;
            if (row.Contains(hud.HudMouse)) hud.tip = tip;
            bool pressed = hud.BigDisc(disc, Hud.Accent.Mint, "paw", 0.42f, tip, !pending && !visiting, 0.13f * disc.Height, 0.4f);
            float size = Hud.Clamp(MathF.Round(d * m.Font(21) / 112, MidpointRounding.ToEven), HudType.Floor, HudType.Caption);
            hud.CentredText(new GuiRect(disc.X, disc.Y + 0.6f * disc.Height, disc.Width, 0.24f * disc.Height), "Pedir",
                hud.KitLabel(size, hud.BoldFont, TextAnchor.MiddleCenter, !pending && !visiting));
            if (i == 0) hud.Anchor("friends.ask", disc);
            if (pressed) hud.Toast(Game.Backend.AskHelp(q.key).message);
        }
        Hud.DrawSolid(m.R(1083, 505, 412, 2), Hud.DividerTan);
    }

    // ---------------------------------------------------------------- the news feed

    public const int FeedLines = 8;

    /// <summary>A feed row's fill: the cream moved 45 % of the way to its accent.</summary>
    public static Rgba FeedTint(int row)
    {
        var a = Hud.AccentColors[(int)FeedAccents[row % FeedAccents.Count]];
        var c = Hud.Cream;
        return new Rgba(c.R + (a.R - c.R) * 0.45f, c.G + (a.G - c.G) * 0.45f, c.B + (a.B - c.B) * 0.45f, c.A + (a.A - c.A) * 0.45f);
    }

    void FriendFeed(Hud.Mock m, Kept t)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        hud.CentredText(m.R(1088, 508, 400, 50), "Novedades", HudType.Style(hud, TextRole.Heading));
        var area = m.R(1083, 560, 412, 280);
        int count = t.feed.Count;
        friendsScroll = BeginScrolled(gui, area, friendsScroll, m.F(71 * count));
        float dy = friendsScroll.Y;
        for (int i = 0; i < count; i++)
        {
            var line = t.feed[i];
            var row = new GuiRect(0, m.F(71 * i) - dy, area.Width, m.F(64));
            if (row.YMax < 0 || row.Y > area.Height) continue;
            Hud.MockBox(row, FeedTint(i), null, 0, m.F(18));
            FriendAvatar(Hud.Sub(row, m.k, 17, 2, 60, 60), line.name, FeedTint(i));
            hud.DrawIcon(Hud.Sub(row, m.k, 110, 4, 56, 56), line.icon);
            var text = Hud.Sub(row, m.k, 184, 0, 222, 64);
            HudType.Label(hud, text, line.text, TextRole.Caption, TextAnchor.MiddleLeft, hud.BoldFont);
            if (row.Contains(hud.HudMouse)) hud.tip = line.line;
        }
        gui.EndGroup();
    }

    // ---------------------------------------------------------------- reading a news line

    /// <summary>
    /// A news line read for the feed: the friend it begins with (the longest name wins), else its first word; an
    /// icon and a short text by what the rest says.
    /// </summary>
    public (string name, string icon, string text) FriendEvent(string? entry)
    {
        entry ??= "";
        string? name = null;
        int best = -1;
        foreach (var f in Hud.S.friends)
        {
            var n = f?.name;
            if (string.IsNullOrEmpty(n) || n.Length <= best) continue;
            if (entry.Length > n.Length && entry[n.Length] == ' ' && entry.StartsWith(n, StringComparison.Ordinal))
            {
                name = n;
                best = n.Length;
            }
        }
        if (name is null)
        {
            int space = entry.IndexOf(' ');
            name = space < 0 ? entry : entry[..space];
        }
        string rest = entry.Length > name.Length && entry[name.Length] == ' ' && entry.StartsWith(name, StringComparison.Ordinal)
            ? entry[(name.Length + 1)..]
            : entry;
        string digits = FirstDigits(rest);
        if (rest.Contains("visitó", StringComparison.Ordinal)) return (name, "house", "visitó tu casa");
        if (rest.Contains("regaló", StringComparison.Ordinal)) return (name, "gift", "+" + digits);
        if (rest.Contains("ayudó", StringComparison.Ordinal)) return (name, FriendEventItem(rest), "+" + digits);
        if (rest.Contains("compró", StringComparison.Ordinal)) return (name, FriendEventItem(rest), "compró " + digits);
        if (rest.Contains("me gusta", StringComparison.Ordinal)) return (name, Hud.HasIcon("heart") ? "heart" : "pet", "+1");
        // a news line has two lines of room: a longer text is cut here, the whole line stays its tooltip
        return (name, "paw", rest.Length > 60 ? rest[..57].TrimEnd() + "…" : rest);
    }

    static string FirstDigits(string text)
    {
        int start = -1;
        for (int i = 0; i < text.Length; i++)
        {
            bool digit = text[i] is >= '0' and <= '9';
            if (digit && start < 0) start = i;
            else if (!digit && start >= 0) return text[start..i];
        }
        return start < 0 ? "" : text[start..];
    }

    /// <summary>The icon of the item a news line names: of every material, item and consumable, the longest name found in it.</summary>
    public string FriendEventItem(string? text)
    {
        text ??= "";
        var r = Hud.R;
        string? key = null;
        int best = 0;
        void Try(string? id, string? name)
        {
            if (string.IsNullOrEmpty(name) || name.Length <= best) return;
            if (text.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                key = id;
                best = name.Length;
            }
        }
        foreach (var x in r.materials) Try(x.id, x.name);
        foreach (var x in r.items) Try(x.id, x.name);
        foreach (var x in r.consumables) Try(x.id, x.name);
        var icon = Hud.ItemIconId(key ?? "plank");
        return Hud.HasIcon(icon) ? icon! : "sack";
    }

    // ---------------------------------------------------------------- kept texts

    /// <summary>What one help row shows.</summary>
    public sealed record Request(string key, string name, string icon, string tip);

    /// <summary>One news line as shown.</summary>
    public sealed record FeedLine(string line, string name, string icon, string text);

    /// <summary>Everything the window shows in words, made again when the state, the bag or the game minute move.</summary>
    public sealed class Kept
    {
        public readonly List<CardTexts> cards = [];
        public readonly List<Request> requests = [];
        public readonly List<FeedLine> feed = [];
        public string waitingTip = "";
    }

    readonly Kept kept = new();
    readonly List<string> candidates = [];
    (int version, long bag, double minute, RulesData? rules, GameState? state) keptFor = (-1, 0, -1, null, null);

    /// <summary>The window's texts for the state as it is now.</summary>
    public Kept Texts()
    {
        var hud = Hud;
        var s = hud.S;
        var key = (hud.StateVersion, hud.BagSignature(), Math.Floor(s.gameHours * 60), hud.R, s);
        if (keptFor.version == key.StateVersion && keptFor.bag == key.Item2 && keptFor.minute == key.Item3
            && ReferenceEquals(keptFor.rules, key.R) && ReferenceEquals(keptFor.state, s) && kept.cards.Count == s.friends.Count)
            return kept;
        keptFor = key;
        var r = hud.R;
        kept.cards.Clear();
        foreach (var f in s.friends) kept.cards.Add(MakeCard(f));
        kept.requests.Clear();
        foreach (var item in HelpCandidates(s, candidates))
        {
            var icon = Hud.ItemIconId(item);
            string name = Bag.Name(r, item);
            kept.requests.Add(new Request(item, name, hud.HasIcon(icon) ? icon! : "sack", "Pedir " + name));
        }
        kept.waitingTip = s.helpRequest is { } asked ? "Esperando: " + Bag.Name(r, asked) : "";
        kept.feed.Clear();
        for (int i = 0; i < s.socialLog.Count && i < FeedLines; i++)
        {
            var line = s.socialLog[i] ?? "";
            var (name, icon, text) = FriendEvent(line);
            kept.feed.Add(new FeedLine(line, name, icon, text));
        }
        return kept;
    }
}
