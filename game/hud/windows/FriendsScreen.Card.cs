/*
 * Turns friends' state into kept card texts and draws and handles the cards from them. When the
 * window's kept texts go stale, MakeCard runs the backend's checks once per friend and stores the
 * verdicts, reasons, amounts and tooltips in a CardTexts. FriendCard then reads that object on
 * each GUI pass, so drawing builds no strings and repeats no checks. A press on gift, help or
 * sabotage goes to the backend, whose message is toasted; a visit, or a sabotage game that is
 * already dealt, only moves the player elsewhere. The static helpers work from rules and state
 * alone, without the GUI.
 */
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// One friend's card: avatar, level, house picture, name, presence and the four social discs, each disabled by the
// check the backend runs, with the reason in its tooltip. Also the avatar and the protection text the feed shares.
public sealed partial class FriendsScreen
{
    public const string WaitingGameTip = "Elige tu carta: la mafia espera";
    /// <summary>
    /// The fallback is the same grey rounded to floats, so a failed parse still gives a visible
    /// colour.
    /// </summary>
    static readonly Rgba AwayGrey = Rgba.TryParseHex("#a29aa5", out var grey) ? grey : new Rgba(0.64f, 0.6f, 0.65f, 1);
    static readonly Rgba Peach = Hud.AccentColors[(int)Hud.Accent.Peach], Strawberry = Hud.AccentColors[(int)Hud.Accent.Strawberry];
    static readonly Rgba HalfFaded = new(1, 1, 1, 0.5f);

    /// <summary>What one card shows, made with the window's other texts.</summary>
    public sealed class CardTexts
    {
        public string name = "", levelTip = "", presenceTip = "", houseIcon = "house";
        public bool away;
        public CatDef? cat;
        public bool giftOk;
        public string giftTip = "", giftReason = "", giftAmount = "";
        /// <summary>
        /// Null when there is nothing to give; helpQty then stays 0 and the help disc is disabled.
        /// </summary>
        public string? helpItem;
        public int helpQty;
        public bool helpOk;
        public string helpTip = "", helpReason = "", helpIcon = "sack", helpCount = "";
        /// <summary>
        /// sabotageOk is also true for a waiting game, even when the check for a new sabotage
        /// refuses, so read it together with waitingGame.
        /// </summary>
        public bool sabotageOk, protectedNow, waitingGame;
        public string sabotageTip = "", sabotageReason = "", sabotageIcon = "lock";
        public string? protection;
    }

    /// <summary>The short text of a friend's protection from sabotage, or null: a new player, away too long, or still repairing.</summary>
    public static string? FriendProtection(RulesData r, GameState s, FriendState f)
    {
        // The first reason that holds wins: new player, then long away, then repairing.
        var so = r.social;
        // Part days round up: a shield of 7 days with 4.5 days since joining leaves 2.5 and shows
        // "3 días". The strict comparison keeps the number at 1 or more.
        if (f.joinedDaysAgo < so.shieldNewDays) return Days(Math.Ceiling(so.shieldNewDays - f.joinedDaysAgo));
        // An awaySince of -1 means the friend is not away. It must be ruled out first, or at game
        // hour 100 it would count as 101 hours of absence.
        if (f.awaySince != -1 && s.gameHours - f.awaySince >= so.shieldAwayHours) return "Protegido";
        // repairedAt is a moment on the game-hour clock, not a duration: 30 hours ahead is 1.25
        // days and shows "2 días".
        if (f.repairedAt > s.gameHours) return Days(Math.Ceiling((f.repairedAt - s.gameHours) / 24));
        return null;
    }

    static string Days(double n) => n.ToString(CultureInfo.InvariantCulture) + " días";

    /// <summary>The house picture of a friend id: "house_a" … "house_f" by the id's stable index, "house" without one.</summary>
    public string HousePicture(string? id)
    {
        // The 6 must match the length of HousePictures: a larger number would index past the list,
        // a smaller one would leave pictures unused.
        var pic = HousePictures[(int)(Portraits.FriendPictureIndex(id) % 6)];
        return Hud.HasIcon(pic) ? pic : "house";
    }

    public static readonly IReadOnlyList<string> HousePictures = ["house_a", "house_b", "house_c", "house_d", "house_e", "house_f"];

    /// <summary>What the help disc gives: the friend's request when the bag holds some, else the most plentiful material, else nothing.</summary>
    public static string? HelpItem(RulesData r, GameState s, FriendState f)
    {
        // A request wins with even one piece in the bag, however plentiful other materials are.
        if (f.helpRequest is { } asked && Bag.Count(s, asked) > 0) return asked;
        string? best = null;
        int most = 0;
        // Starting from 0 with a strict comparison skips empty entries and keeps the first of
        // equals: plank 3, brick 5, beam 5, met in that order, gives brick. Keys that are not
        // materials are passed over.
        foreach (var (key, count) in s.inventory)
            if (count > most && r.Material(key) is not null)
            {
                best = key;
                most = count;
            }
        return best;
    }

    /// <summary>Whether the state holds a dealt game against this friend that waits for its card.</summary>
    public static bool WaitingGame(GameState s, FriendState f) =>
        s.sabotage is { flipped: < 0 } game && game.friendId is not null && string.Equals(game.friendId, f.id, StringComparison.Ordinal);

    /// <summary>
    /// Called by Texts for each friend in list order, since FriendsWindow pairs cards and friends
    /// by index.
    /// </summary>
    CardTexts MakeCard(FriendState f)
    {
        var hud = Hud;
        var r = hud.R;
        var s = hud.S;
        var so = r.social;
        var t = new CardTexts
        {
            name = f.name ?? "",
            levelTip = "Nivel " + f.level.ToString(CultureInfo.InvariantCulture),
            away = f.awaySince != -1,
            houseIcon = HousePicture(f.id),
            cat = hud.Panels.Get<Portraits>().FriendCat(f.name),
        };
        t.presenceTip = t.away ? "Fuera" : "En línea";

        // a friend's house is only looked at: nothing is given or started from it
        bool visiting = hud.Visiting;
        // The check uses the full giftMaxCookies, the same amount the disc shows and FriendCard
        // sends, so the three must change together.
        var gift = visiting ? Check.Fail(Hud.VisitingText) : Friends.CanGift(r, s, f, so.giftMaxCookies);
        t.giftOk = gift.ok;
        t.giftReason = gift.reason ?? "";
        t.giftAmount = hud.Numbers.Whole(so.giftMaxCookies);
        t.giftTip = "Regalar " + so.giftMaxCookies.ToString(CultureInfo.InvariantCulture) + " cookies" + (gift.ok ? "" : " · " + gift.reason);

        t.helpItem = HelpItem(r, s, f);
        Check help;
        if (t.helpItem is { } item)
        {
            // Capped by both the rule and the stock: a limit of 5 with 3 in the bag gives 3. This
            // one number is checked, shown and later sent.
            t.helpQty = Math.Min(so.helpMaxItems, Bag.Count(s, item));
            help = visiting ? Check.Fail(Hud.VisitingText) : Friends.CanHelp(r, s, f, item, t.helpQty);
            t.helpTip = "Ayudar con " + t.helpQty.ToString(CultureInfo.InvariantCulture) + " " + Bag.Name(r, item);
        }
        else
        {
            // Without an item there is nothing to ask the backend about, so the refusal is made
            // here and the count reads "x0".
            help = Check.Fail("Nada que dar");
            t.helpTip = "Ayudar";
        }
        t.helpOk = help.ok;
        t.helpReason = help.reason ?? "";
        if (!help.ok) t.helpTip += " · " + help.reason;
        // With no item the disc borrows the plank's icon; the sack covers an icon that is not
        // available.
        var icon = Hud.ItemIconId(t.helpItem ?? "plank");
        t.helpIcon = hud.HasIcon(icon) ? icon! : "sack";
        t.helpCount = "x" + t.helpQty.ToString(CultureInfo.InvariantCulture);

        var sabotage = visiting ? Check.Fail(Hud.VisitingText) : Friends.CanSabotage(r, s, f);
        t.protection = FriendProtection(r, s, f);
        t.protectedNow = t.protection is not null;
        // Held false on a visit, because a waiting game enables the disc and its press would open
        // the sabotage window.
        t.waitingGame = !visiting && WaitingGame(s, f);
        // A dealt game must stay reachable even if a new sabotage is refused, as the press then
        // only opens it.
        t.sabotageOk = sabotage.ok || t.waitingGame;
        t.sabotageReason = sabotage.reason ?? "";
        t.sabotageIcon = hud.HasIcon("icon_mafia_shield") ? "icon_mafia_shield" : hud.HasIcon("mafia") ? "mafia" : "lock";
        // The waiting game comes first, then the protection, then the price with any refusal. On a
        // visit a protected friend falls to the last branch, so the tooltip gives the visiting
        // text as the reason.
        if (t.waitingGame) t.sabotageTip = WaitingGameTip;
        else if (t.protection is not null && !visiting) t.sabotageTip = "Protegido: " + t.protection + " · " + Friends.Shield(r, s, f);
        else t.sabotageTip = "Sabotear (" + so.sabotageCookies.ToString(CultureInfo.InvariantCulture) + " cookies)" + (sabotage.ok ? "" : " · " + sabotage.reason);
        return t;
    }

    // ---------------------------------------------------------------- the avatar

    /// <summary>
    /// A friend's round avatar: a peach disc, the picture cat's rendered card head seen through a round hole (else
    /// its painted portrait, else the cat icon) and a gold ring; the paper is what the avatar sits on, so the
    /// corners round the hole match it.
    /// </summary>
    public void FriendAvatar(GuiRect r, string? name, Rgba paper)
    {
        if (GuiSystem.Current is null) return;
        var hud = Hud;
        float w = r.Width;
        // Insets are shares of the width, so the avatar scales as a whole. The corner radius 0.44
        // w is half of the remaining 0.88 w, which makes the box a disc.
        Hud.MockBox(Inset(r, 0.06f * w), Peach, null, 0, 0.44f * w);
        var portraits = hud.Panels.Get<Portraits>();
        var cat = portraits.FriendCat(name);
        // The empty body is deliberate: CardFace draws inside the condition, and its false result
        // passes on to the portrait and then the icon.
        if (cat is not null && hud.CardFace(Inset(r, 0.08f * w), cat.number, paper)) { }
        else if (cat is not null && portraits.Of(cat.number) is { } portrait)
            Hud.DrawArtwork(Inset(r, 0.1f * w), portrait, null, ScaleMode.ScaleToFit);
        else hud.DrawIcon(Inset(r, 0.2f * w), "cat");
        if (hud.HasIcon("ui_avatar_ring")) hud.DrawIcon(r, "ui_avatar_ring");
        else Hud.MockBox(r, Rgba.Clear, Hud.Gold, 0.1f * w, 0.5f * w);
    }

    static GuiRect Inset(GuiRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    // ---------------------------------------------------------------- the card

    static readonly string[] FirstCardAnchors = ["friend.visit", "friend.gift", "friend.help", "friend.sabotage"];

    /// <summary>
    /// Drawn inside the list's scrolled group, so r is relative to that group. A press may change
    /// the window, which is why FriendsWindow checks it again after each card.
    /// </summary>
    void FriendCard(GuiRect r, FriendState f, Hud.Mock m, CardTexts t, bool first)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        float k = m.k;
        // Maps the card's own design units, about 425 × 319, onto r at scale k.
        GuiRect U(float x, float y, float w, float h) => Hud.Sub(r, k, x, y, w, h);
        Hud.MockBox(r, Hud.CardCream, Hud.Ink, 2.5f * k, 16 * k);
        var mouse = hud.HudMouse;

        FriendAvatar(U(15, 13, 136, 136), f.name, Hud.CardCream);
        // Drawn after the avatar because it overlaps the avatar's lower left edge.
        var badge = U(17, 108, 48, 50);
        hud.StationLevelBadge(badge, f.level, HudType.Number, false);
        if (badge.Contains(mouse)) hud.tip = t.levelTip;
        hud.DrawIcon(U(292, 28, 128, 96), t.houseIcon);

        var nameRect = U(156, 28, 134, 50);
        // The name may be changed to fit 134 units, so the tooltip below uses the full t.name.
        var (size, shown) = HudType.Fit(hud, TextRole.Heading, t.name, nameRect.Width);
        hud.CentredText(nameRect, shown, hud.KitLabel(size, HudType.FontOf(hud, TextRole.Heading)));
        if (nameRect.Contains(mouse)) hud.tip = t.name;

        var dot = U(163, 80, 23, 23);
        Hud.MockBox(dot, t.away ? AwayGrey : Hud.Good, Hud.Ink, 1.5f * k, dot.Height / 2);
        if (dot.Contains(mouse)) hud.tip = t.presenceTip;

        // visit
        var visit = U(11, 173, 100, 100);
        // Only the first card sets anchors. The step of 102 gives x = 11, 113, 215 and 317, the
        // same places as the four discs below; move them together.
        if (first)
            for (int i = 0; i < FirstCardAnchors.Length; i++) hud.Anchor(FirstCardAnchors[i], U(11 + 102 * i, 173, 100, 100));
        // The visit disc is never disabled, but a friend without an id ignores the press. The
        // return skips the rest of the card once a visit is asked for.
        if (hud.BigDisc(visit, Hud.Accent.Sky, "house", 0.6f, "Visitar su casa", true, 0, 0.4f) && f.id is { } id)
        {
            Game.Visits?.Visit(id);
            return;
        }

        // gift
        var gift = U(113, 173, 100, 100);
        // Toasts the reason on a left press and uses up the event; it stays silent on a visit or
        // with an empty reason.
        if (!t.giftOk) hud.RefusalPress(gift, t.giftReason);
        bool giftPressed = hud.BigDisc(gift, Hud.Accent.Mint, "gift", 0.42f, t.giftTip, t.giftOk, 0.16f * gift.Height, 0.4f);
        float gw = gift.Width, gh = gift.Height;
        hud.DrawIcon(new GuiRect(gift.X + 0.17f * gw, gift.Y + 0.56f * gh, 0.3f * gw, 0.3f * gw), "cookie", t.giftOk ? null : HalfFaded);
        hud.CentredText(new GuiRect(gift.X + 0.48f * gw, gift.Y + 0.55f * gh, 0.42f * gw, 0.32f * gh), t.giftAmount,
            HudType.Style(hud, TextRole.Number, TextAnchor.MiddleLeft, t.giftOk));
        // The backend decides again on the press, and its message is shown whether it accepts or
        // refuses.
        if (giftPressed && f.id is { } giftTo) hud.Toast(Game.Backend.GiftFriend(giftTo, hud.R.social.giftMaxCookies).message);

        // help
        var help = U(215, 173, 100, 100);
        if (!t.helpOk) hud.RefusalPress(help, t.helpReason);
        bool helpPressed = hud.BigDisc(help, Hud.Accent.Butter, t.helpIcon, 0.52f, t.helpTip, t.helpOk, 0.1f * help.Height, 0.4f);
        hud.CentredText(new GuiRect(help.X, help.Y + 0.64f * help.Height, help.Width, 0.26f * help.Height), t.helpCount,
            HudType.Style(hud, TextRole.Number, TextAnchor.MiddleCenter, t.helpOk));
        // Sends the item and quantity kept in t, so the player gives what the disc displayed.
        if (helpPressed && f.id is { } helpTo && t.helpItem is { } item)
            hud.Toast(Game.Backend.HelpFriend(helpTo, item, t.helpQty).message);

        // sabotage, with its protection pill and a tooltip zone round both
        var sabotage = U(317, 173, 100, 100);
        if (t.protection is not null)
        {
            var pill = U(307, 261, 104, 39);
            Hud.MockBox(pill, Hud.Cream, Strawberry, 2.5f * k, pill.Height / 2);
            hud.PillContent(pill, hud.HasIcon("icon_hourglass") ? "icon_hourglass" : "clock", t.protection,
                hud.KitLabel(HudType.Caption, hud.BoldFont), 24 * k, 4 * k);
        }
        // The zone spans x 307 to 427 and y 173 to 307, enough to cover the disc and the pill
        // hanging below it.
        if (U(307, 173, 120, 134).Contains(mouse)) hud.tip = t.sabotageTip;
        if (!t.sabotageOk) hud.RefusalPress(sabotage, t.sabotageReason);
        bool sabotagePressed = hud.BigDisc(sabotage, Hud.Accent.Strawberry, t.sabotageIcon, 0.64f, t.sabotageTip, t.sabotageOk, 0,
            t.protectedNow ? 0.8f : 0.4f);
        if (sabotagePressed && f.id is { } target)
        {
            // The game is already dealt, so the window opens without StartSabotage; calling it
            // here would ask for a second game.
            if (t.waitingGame)
            {
                hud.Open(HudWindow.Sabotage);
                return;
            }
            // The window opens only if the start succeeds; a refusal leaves the player on the
            // friends list with the message.
            var result = Game.Backend.StartSabotage(target);
            hud.Toast(result.message);
            if (result.ok) hud.Open(HudWindow.Sabotage);
        }
    }
}
