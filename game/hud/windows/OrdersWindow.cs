/*
 * Shows the player's orders and sends deliver and discard requests to the backend. Draw prepares
 * the styles, then takes the board when the kit art is there and the plain list otherwise. Both
 * paths read their strings from Texts, which rebuilds them only when its key changes and lines
 * them up with the state's orders by index. The board first lets Reselect repair orderSel, then
 * draws the notes, whose clicks change it, and last the detail card for it. An order without lines
 * is a waiting slot throughout: it shows a countdown and can't be chosen, delivered or discarded.
 * PrepareClients makes, a few at a time, the portraits that CardPicture falls back on.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The orders: with the kit art a cork board of pinned notes, one per order slot, each tilted by its id, and a
/// detail card for the chosen order with its client's postcard, the reward, what the bag holds against what is
/// asked, and Discard and Deliver; without it a plain list in two columns. Both answers of the backend are toasted.
/// </summary>
public sealed class OrdersWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Orders;

    /// <summary>The chosen active order of the board; kept across frames and openings.</summary>
    public string? orderSel;
    /// <summary>The plain list's scroll.</summary>
    public Vector2 ordersScroll;

    static readonly Rgba ShortRed = new(0.72f, 0.21f, 0.16f, 1), EnoughGreen = new(0.18f, 0.49f, 0.20f, 1);
    static readonly Rgba CorkTint = new(0.86f, 0.72f, 0.55f, 1), GoldNote = new(1, 0.85f, 0.4f, 1), GoldCell = new(1, 0.85f, 0.3f, 1);
    static readonly Rgba Faded = new(1, 1, 1, 0.55f), Faint = new(1, 1, 1, 0.5f), ClockTint = new(1, 1, 1, 0.7f);

    // ---------------------------------------------------------------- lookups

    /// <summary>The id hash: FNV-1a over the UTF-16 units, a missing text as the empty one.</summary>
    public static uint Fnv(string? s) => StableHash.Of(s);

    /// <summary>A note's tilt in degrees from its order's id: one of −3.3, −2.2, −1.1, 0, 1.1, 2.2, 3.3.</summary>
    public static float Tilt(string? id) => ((float)Fnv(id) % 7f - 3) * 1.1f;

    /// <summary>The cat who placed an order: the catalogue's card at the id's hash; none with an empty catalogue.</summary>
    public static CatDef? OrderClient(RulesData r, OrderInstance o)
    {
        // The hash is unsigned and the remainder is taken unsigned, so the index can't be
        // negative. The same id gives the same cat for as long as the catalogue keeps its length
        // and order.
        var cats = r.cats;
        if (cats is null || cats.Count == 0) return null;
        return cats[(int)(Fnv(o.id) % (uint)cats.Count)];
    }

    /// <summary>The note picture of a kind ("", "_wait", "_gold") when there is one, else the card.</summary>
    public string NotePiece(string kind)
    {
        // A kind it doesn't know counts as the plain note. OrderNote tells a picture from the
        // fallback by the "ui_note" prefix, so new note pictures must keep it.
        string id = kind switch { "_wait" => "ui_note_wait", "_gold" => "ui_note_gold", _ => "ui_note" };
        return Hud.HasIcon(id) ? id : "ui_card";
    }

    /// <summary>The board's width and the detail card's for a content rect.</summary>
    public static (float board, float detail) Widths(GuiRect r)
    {
        // The board takes 56% of the width up to 660, and the detail card the rest less a gap of
        // 18. A width of 1000 gives 560 and 422; a width of 1400 would give 784, so it is held at
        // 660 and the card gets 722.
        float bw = MathF.Min(0.56f * r.Width, 660);
        return (bw, r.Width - bw - 18);
    }

    /// <summary>The board's rows: the orders of the state or the slots, whichever are more, three to a row.</summary>
    public static int Rows(int orders, int slots) => Math.Max(1, (Math.Max(orders, slots) + 2) / 3);

    // ---------------------------------------------------------------- the album's card pictures

    bool albumArtTried;
    /// <summary>
    /// Null both before the first request and after a load that found nothing; albumArtTried tells
    /// the two apart.
    /// </summary>
    AlbumArt? albumArt;

    /// <summary>The client's card picture: the album's card when it has one, else the painted stand-in once it is made.</summary>
    public GuiTexture? CardPicture(int number)
    {
        // The flag is set before the load, so an album that isn't there is looked for once and not
        // again at each draw.
        if (!albumArtTried)
        {
            albumArtTried = true;
            albumArt = Game.Assets.Load<AlbumArt>("Album/AlbumArt");
        }
        if (albumArt?.Card(number) is { } target) return target.Gui;
        return Hud.Panels.Get<Portraits>().Of(number);
    }

    /// <summary>Per frame while the window is open: the stand-in pictures of the chosen order's client and the others', a few a frame.</summary>
    internal void PrepareClients()
    {
        var hud = Hud;
        int made = 0;
        // The chosen order's client goes first, because the detail card is the place that shows
        // the picture.
        var sel = Active(orderSel);
        if (sel is not null && hud.Panels.Get<Portraits>().MakePortrait(OrderClient(hud.R, sel))) made++;
        foreach (var o in hud.S.orders)
        {
            // Checked before each attempt, with the chosen client's portrait already counted. Only
            // calls that report true use up the allowance, so orders that needed no work don't
            // hold back the ones after them.
            if (made >= Portraits.FriendPortraitsPerFrame) return;
            if (o.lines.Count > 0 && hud.Panels.Get<Portraits>().MakePortrait(OrderClient(hud.R, o))) made++;
        }
    }

    OrderInstance? Active(string? id)
    {
        // Without this test a null choice would match an active order whose own id is null.
        if (id is null) return null;
        foreach (var o in Hud.S.orders)
            if (o.lines.Count > 0 && string.Equals(o.id, id, StringComparison.Ordinal)) return o;
        return null;
    }

    /// <summary>Keeps the chosen order an active one: the first active order when it names none.</summary>
    public void Reselect()
    {
        // A choice that is still active stays put, even when other orders come or go. Otherwise
        // the first order with lines is taken, and orderSel stays null when all the slots are
        // waiting.
        if (Active(orderSel) is not null) return;
        orderSel = null;
        foreach (var o in Hud.S.orders)
            if (o.lines.Count > 0)
            {
                orderSel = o.id;
                return;
            }
    }

    // ---------------------------------------------------------------- kept texts

    /// <summary>What one order shows, made again when the state changes.</summary>
    public sealed class OrderTexts
    {
        /// <summary>
        /// For a waiting slot only countdown, waiting and clientName are refreshed; the others may
        /// still hold the text of an earlier order at that index. Check the order's lines before
        /// showing them.
        /// </summary>
        public string reward = "", tip = "", countdown = "", waiting = "", plainHead = "", clientName = "", bonusName = "";
        public readonly List<string> plainLines = [];
        /// <summary>
        /// One entry per order line, in the same order, so the detail card can index it with the
        /// line's own index. The count is capped at what is asked, while the tip tells the full
        /// number held.
        /// </summary>
        public readonly List<(string count, string tip)> tiles = [];
        public bool deliverable;
        public CatDef? client;
    }

    /// <summary>
    /// Grows but never shrinks, and its entries are reused. It can be longer than the state's
    /// orders, so go by the order count and not by this list's.
    /// </summary>
    readonly List<OrderTexts> texts = [];
    /// <summary>
    /// Written at the end of a rebuild in Texts, so call that before reading it.
    /// </summary>
    string header = "";
    (int version, long bag, double hours, RulesData? rules, GameState? state) textsFor = (-1, 0, -1, null, null);

    /// <summary>Every order's texts, in state order.</summary>
    public IReadOnlyList<OrderTexts> Texts()
    {
        var hud = Hud;
        int version = hud.StateVersion;
        // Despite the name this is whole game minutes: 10.26 hours give 615. The countdowns are
        // thereby rebuilt once per game minute and not at each draw.
        double hours = Math.Floor(hud.S.gameHours * 60);
        long bag = hud.BagSignature();
        // The bag is part of the key because held counts and colours depend on it. Rules and state
        // are compared by reference, so a replaced object forces a rebuild even if its version
        // number happens to match.
        if (textsFor.version == version && textsFor.bag == bag && textsFor.hours == hours && ReferenceEquals(textsFor.rules, hud.R)
            && ReferenceEquals(textsFor.state, hud.S) && texts.Count >= hud.S.orders.Count) return texts;
        textsFor = (version, bag, hours, hud.R, hud.S);
        var r = hud.R;
        var s = hud.S;
        var f = Hud.StationSpanish;
        while (texts.Count < s.orders.Count) texts.Add(new OrderTexts());
        int active = 0;
        for (int i = 0; i < s.orders.Count; i++)
        {
            var o = s.orders[i];
            var t = texts[i];
            t.plainLines.Clear();
            t.tiles.Clear();
            // An order whose time has passed shows 0 and not a negative number. With availableAt
            // 10.5 and the clock at 10.25 the result is 15 minutes.
            double minutes = Math.Max(0, (o.availableAt - s.gameHours) * 60);
            t.countdown = string.Format(f, "{0:0} min", minutes);
            t.waiting = string.Format(f, "Nuevo encargo en {0:0} min", minutes);
            t.client = OrderClient(r, o);
            t.clientName = t.client?.name ?? "un vecino";
            // The lists were cleared above, so a waiting slot leaves here with no lines or tiles,
            // and it isn't counted as active in the header.
            if (o.lines.Count == 0)
            {
                t.deliverable = false;
                continue;
            }
            active++;
            t.deliverable = Orders.CanDeliver(s, o);
            t.reward = HudNumbers.FormatWhole(o.reward);
            t.bonusName = o.bonus is null ? "" : Bag.Name(r, o.bonus);
            var tip = new System.Text.StringBuilder();
            tip.Append(string.Format(f, "{0} cookies", o.reward));
            if (o.bonus is not null) tip.Append(" + ").Append(t.bonusName);
            tip.Append(" · ");
            for (int k = 0; k < o.lines.Count; k++)
            {
                var line = o.lines[k];
                int held = Bag.Count(s, line.item);
                string name = line.item is null ? "" : Bag.Name(r, line.item);
                if (k > 0) tip.Append(", ");
                // The tip caps the held number at the one asked, while the plain line below shows
                // it in full: with 7 held and 5 asked they read 5/5 and 7/5.
                tip.Append(string.Format(f, "{0} {1}/{2}", name, Math.Min(held, line.qty), line.qty));
                t.plainLines.Add(string.Format(f, "{0}: <color={1}>{2}/{3}</color>", name, held < line.qty ? "#b8352a" : "#2f7d32", held, line.qty));
                t.tiles.Add((string.Format(f, "{0}/{1}", Math.Min(held, line.qty), line.qty), name + string.Format(f, ": tienes {0}, pide {1}", held, line.qty)));
            }
            t.tip = tip.ToString();
            t.plainHead = (o.gold ? "<color=#a8780c><b>ENCARGO DE ORO</b></color>  " : "") + string.Format(f, "Recompensa: {0} cookies", o.reward)
                + (o.bonus is null ? "" : " + " + t.bonusName);
        }
        header = string.Format(f, "{0} encargos activos de {1} casillas (3 + 1 por habitación, hasta 9) · entregados: {2}", active, Orders.Slots(r, s), s.ordersDelivered);
        return texts;
    }

    // ---------------------------------------------------------------- actions

    // the board forgets its choice after either answer; the plain list has no choice to forget
    void Deliver(GuiSystem gui, OrderInstance o, GuiRect button, string? icon, bool board)
    {
        var hud = Hud;
        // The button's centre is in the coordinates of the current GUI group, so this must run
        // while that group is still open. In the plain list that means before EndScrollView.
        hud.CoinsFromGui(hud.CanvasPoint(gui, button.Center));
        hud.Toast(Game.Backend.DeliverOrder(o.id!).message, icon);
        // Cleared whatever the backend answered; the next Reselect then picks the first active
        // order.
        if (board) orderSel = null;
    }

    void Discard(OrderInstance o, string? icon, bool board)
    {
        Hud.Toast(Game.Backend.DiscardOrder(o.id!).message, icon);
        if (board) orderSel = null;
    }

    // ---------------------------------------------------------------- drawing

    public override void Draw(GuiSystem gui, GuiRect content)
    {
        // Must come first, since both paths below draw with the styles kept on the hud.
        Hud.Styles();
        if (Hud.HasKit) OrdersBoard(gui, content);
        else PlainList(gui, content);
    }

    /// <summary>The cork board with a note per order slot, and the detail card of the chosen order beside it.</summary>
    public void OrdersBoard(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        var s = hud.S;
        // Comes before the notes and the detail card, which both read orderSel in this same pass.
        Reselect();
        var t = Texts();
        var (bw, _) = Widths(r);
        var board = new GuiRect(r.X, r.Y, bw, r.Height);
        hud.AddUiRect(board);
        // Falls back in steps: the cork picture, the card frame tinted like cork, then a plain
        // drawn box.
        if (hud.HasIcon("ui_cork")) hud.KitFrame(board, "ui_cork");
        else if (!hud.KitFrame(board, "ui_card", CorkTint)) Hud.MockBox(board, CorkTint, Hud.Ink, 2.5f, 18);
        int n = s.orders.Count;
        int rows = Rows(n, Orders.Slots(hud.R, s));
        // The 68 is a margin of 34 on both sides. A cell is no taller than it is wide, and shrinks
        // when the rows wouldn't fit. A board of 560 by 600 with three rows gives cells of 164 and
        // notes of 146; with four rows the height allows 133, so the notes shrink to 115.
        float cw = (bw - 68) / 3, ch = MathF.Min(cw, (r.Height - 68) / rows), side = ch - 18;
        for (int i = 0; i < n; i++)
        {
            // Fills row by row, three to a row. With cells of 164, index 4 is column 1 of row 1,
            // and its centre lies 280 right of and 280 below the board's corner.
            var centre = new Vector2(r.X + 34 + cw * (i % 3 + 0.5f), r.Y + 34 + ch * (i / 3 + 0.5f));
            OrderNote(gui, new GuiRect(centre.X - side / 2, centre.Y - side / 2, side, side), s.orders[i], t[i], Tilt(s.orders[i].id));
        }
        // orderSel is looked up again after the loop, so a note clicked just now already fills the
        // card in this pass.
        OrderDetail(gui, new GuiRect(r.X + bw + 18, r.Y, r.Width - bw - 18, r.Height), Active(orderSel), n);
    }

    /// <summary>One pinned note, turned by its tilt (straight and larger when chosen); clicked on its unturned square.</summary>
    public void OrderNote(GuiSystem gui, GuiRect nr, OrderInstance o, OrderTexts t, float tilt)
    {
        var hud = Hud;
        bool waiting = o.lines.Count == 0;
        bool selected = !waiting && string.Equals(o.id, orderSel, StringComparison.Ordinal);
        var saved = gui.Matrix;
        // Replacing nr itself makes the picture, the click area and the hover area grow together,
        // by 6 on each side.
        if (selected) nr = new GuiRect(nr.X - 6, nr.Y - 6, nr.Width + 12, nr.Height + 12);
        float x = nr.X, y = nr.Y, w = nr.Width, h = nr.Height;
        gui.RotateAroundPivot(selected ? 0 : tilt, nr.Center);
        if (selected) hud.KitFrame(new GuiRect(x - 5, y - 5, w + 10, h + 10), "ui_slot_on");
        // Waiting wins over gold, so a gold order without lines looks like any other waiting slot.
        string piece = NotePiece(waiting ? "_wait" : o.gold ? "_gold" : "");
        // The gold picture is drawn larger than the note, 12% over on the left and right, 6% above
        // and 4% below. The note's contents and click area keep the normal square.
        if (piece.StartsWith("ui_note", StringComparison.Ordinal))
            hud.DrawIcon(o.gold && !waiting ? new GuiRect(x - 0.12f * w, y - 0.06f * h, 1.24f * w, 1.1f * h) : nr, piece);
        else if (!hud.KitFrame(nr, "ui_card", o.gold ? GoldNote : null)) Hud.MockBox(nr, o.gold ? GoldNote : Hud.CardCream, Hud.Ink, 2, 8);
        var style = hud.KitLabel(Hud.Clamp((int)(0.17f * h), 16, 30), hud.BoldFont);
        float cx = x + w / 2, u = 0.2f * h;
        if (waiting)
        {
            if (hud.HasIcon("clock")) hud.DrawIcon(new GuiRect(cx - 0.16f * h, y + 0.24f * h, 0.32f * h, 0.32f * h), "clock", ClockTint);
            gui.Label(new GuiRect(x, y + 0.6f * h, w, u), t.countdown, hud.Inked(hud.KitLabel(style.FontSize, hud.BoldFont, TextAnchor.MiddleCenter), Hud.Ink.WithAlpha(0.55f)));
        }
        else
        {
            if (hud.HasIcon("coins")) hud.DrawIcon(new GuiRect(x + 0.14f * w, y + u, u, u), "coins");
            gui.Label(new GuiRect(x + 0.14f * w + u + 6, y + u - 2, 0.6f * w, u + 4), t.reward, style);
            if (o.bonus is not null && hud.ItemIcon(o.bonus) is { } bonusIcon && hud.HasIcon(bonusIcon))
            {
                if (hud.HasIcon("crown")) hud.DrawIcon(new GuiRect(x + 0.14f * w, y + 2 * u + 4, u, u), "crown");
                hud.DrawIcon(new GuiRect(x + 0.14f * w + u + 6, y + 2 * u + 4, u, u), bonusIcon);
            }
            // The note has room for four items; the detail card goes through all the lines.
            int k = Math.Min(4, o.lines.Count);
            // With k from 1 to 4 the second term is never below 0.18 of the width, so the icons
            // keep one size. It would start to matter only if the cap of four were raised.
            float ts = MathF.Min(0.18f * w, 0.72f * w / Math.Max(1, k));
            float rowX = cx - ts * k / 2, rowY = y + 0.88f * h - ts;
            for (int j = 0; j < k; j++)
            {
                var line = o.lines[j];
                string? icon = hud.ItemIcon(line.item);
                // An item without a picture leaves its place empty, so the others don't shift.
                if (!hud.HasIcon(icon)) continue;
                hud.DrawIcon(new GuiRect(rowX + ts * j, rowY, ts, ts), icon, Bag.Count(hud.S, line.item) < line.qty ? Faded : null);
            }
            if (t.deliverable)
            {
                // The stamp hangs 15% of its size over the note's bottom right corner.
                float st = 0.38f * w;
                hud.DrawIcon(new GuiRect(x + w - 0.85f * st, y + h - 0.85f * st, st, st), hud.HasIcon("ui_check_stamp") ? "ui_check_stamp" : "check");
            }
        }
        // Drawn last so that it lies on top of the note, and before the matrix is restored so that
        // it turns with it.
        if (hud.HasIcon("ui_pin")) hud.DrawIcon(new GuiRect(cx - 0.1f * w, y - 0.08f * w, 0.2f * w, 0.2f * w), "ui_pin");
        // Put back before the button and the hover test, which work on the unturned square, and
        // before the next note sets its own rotation.
        gui.Matrix = saved;
        // Leaves before the click and the tip: a waiting slot can't be chosen, and its tip text
        // may be an old one.
        if (waiting) return;
        if (gui.Button(nr, null, Invisible)) orderSel = o.id;
        if (nr.Contains(hud.HudMouse)) hud.tip = t.tip;
    }

    /// <summary>The detail card: the client's postcard, the reward and bonus, a tile per requested item, Discard and Deliver.</summary>
    public void OrderDetail(GuiSystem gui, GuiRect d, OrderInstance? o, int index)
    {
        var hud = Hud;
        hud.AddUiRect(d);
        if (!hud.KitFrame(d, "ui_card")) Hud.MockBox(d, Hud.CardCream, Hud.Ink, 2, 16);
        if (o is null)
        {
            if (hud.HasIcon("orders")) hud.DrawIcon(new GuiRect(d.X + d.Width / 2 - 48, d.Y + 80, 96, 96), "orders", Faint);
            gui.Label(new GuiRect(d.X + 20, d.Y + 190, d.Width - 40, 60), "No hay encargos ahora. Llegan nuevos con el tiempo.", HudType.Wrap(hud, TextRole.Body, TextAnchor.UpperCenter));
            return;
        }
        // The order must belong to the current state, as it does when it comes from Active;
        // otherwise IndexOf gives -1 and the indexing throws.
        var t = Texts()[hud.S.orders.IndexOf(o)];
        float px = d.X + 22, py = d.Y + 20;
        var card = new GuiRect(px, py, 150, 190);
        if (!hud.KitFrame(card, hud.HasIcon("ui_postcard") ? "ui_postcard" : "ui_slot")) Hud.MockBox(card, Hud.Cream, Hud.Ink, 2, 8);
        // The postcard stays blank when the catalogue is empty or while there is no picture yet;
        // the name beside it is drawn either way.
        if (t.client is { } client && CardPicture(client.number) is { } picture)
            Hud.DrawArtwork(new GuiRect(px + 14, py + 12, 122, 166), picture, null, ScaleMode.ScaleToFit);
        float tx = px + 166, tw = d.X + d.Width - 22 - tx;
        gui.Label(new GuiRect(tx, py + 2, tw, 26), o.gold ? "Encargo de oro de" : "Encargo de", hud.Inked(HudType.Style(hud, TextRole.Caption), Hud.Ink.WithAlpha(0.65f)));
        HudType.Label(hud, new GuiRect(tx, py + 28, tw, 58), t.clientName, TextRole.Heading, TextAnchor.MiddleLeft, hud.BoldFont);
        if (hud.HasIcon("coins")) hud.DrawIcon(new GuiRect(tx, py + 92, 38, 38), "coins");
        gui.Label(new GuiRect(tx + 46, py + 92, tw - 46, 38), t.reward, hud.KitLabel(HudType.Heading, hud.BoldFont));
        if (o.bonus is not null)
        {
            string? bonusIcon = hud.ItemIcon(o.bonus);
            if (hud.HasIcon(bonusIcon)) hud.DrawIcon(new GuiRect(tx, py + 138, 38, 38), bonusIcon);
            HudType.Label(hud, new GuiRect(tx + 46, py + 134, tw - 46, 46), BonusText(t.bonusName), TextRole.Caption);
        }
        // A tile is 118 wide with a gap of 14, hence the step of 132; 44 is the two side margins.
        // Adding 14 makes up for the last tile, which needs no gap: a width of 426 gives 396 /
        // 132, so exactly three columns, and 422 gives two.
        int columns = Math.Max(1, (int)((d.Width - 44 + 14) / 132));
        for (int i = 0; i < o.lines.Count; i++)
        {
            var line = o.lines[i];
            // The row step of 166 leaves room under each tile for the count label, which reaches
            // down to 150.
            var tile = new GuiRect(px + (i % columns) * 132, py + 214 + (i / columns) * 166, 118, 118);
            bool shortOf = Bag.Count(hud.S, line.item) < line.qty;
            if (!hud.KitFrame(tile, shortOf ? "ui_slot" : "ui_slot_on")) Hud.MockBox(tile, shortOf ? Hud.WellCream : Hud.CardCream, Hud.Ink, 2, 10);
            string? icon = hud.ItemIcon(line.item);
            if (hud.HasIcon(icon)) hud.DrawIcon(new GuiRect(tile.X + 16, tile.Y + 14, 86, 86), icon);
            else gui.Label(tile, line.item is null ? "" : Bag.Name(hud.R, line.item), HudType.Wrap(hud, TextRole.Caption, TextAnchor.MiddleCenter));
            if (!shortOf) hud.DrawIcon(new GuiRect(tile.X + 84, tile.Y - 6, 36, 36), hud.HasIcon("ui_check_stamp") ? "ui_check_stamp" : "check");
            var (count, tip) = t.tiles[i];
            gui.Label(new GuiRect(tile.X, tile.Y + 120, 118, 30), count, hud.Inked(HudType.Style(hud, TextRole.Number, TextAnchor.MiddleCenter), shortOf ? ShortRed : EnoughGreen));
            if (tile.Contains(hud.HudMouse)) hud.tip = tip;
        }
        float by = d.Y + d.Height - 22 - 64;
        // Discard returns at once, so the Deliver button isn't handled for an order that was just
        // sent away.
        if (hud.KitButton(new GuiRect(px, by, 64, 64), hud.Act("discard", "cross"), null, "Descartar el encargo", true,
                hud.HasIcon("ui_button_danger") ? "ui_button_danger" : "ui_button"))
        {
            Discard(o, "orders", true);
            return;
        }
        // Takes the width left beside the discard button: 64 for that button and 14 for the gap.
        var deliver = new GuiRect(px + 78, by, d.Width - 44 - 78, 64);
        if (hud.KitButton(deliver, hud.HasIcon("act_cart") ? "act_cart" : hud.Act("deliver", "check"), "Entregar",
                t.deliverable ? "Entregar y cobrar" : "Faltan cosas en el bolso", t.deliverable, "ui_button_primary"))
            Deliver(gui, o, deliver, "coins", true);
    }

    readonly Dictionary<string, string> bonusTexts = new(StringComparer.Ordinal);

    string BonusText(string name)
    {
        // Keeps the joined text per bonus name, so that drawing doesn't build a new string each
        // time.
        if (!bonusTexts.TryGetValue(name, out var s)) bonusTexts[name] = s = "+ " + name;
        return s;
    }

    /// <summary>The list without the kit art: a header and two columns of cells in a scroll view, waiting slots included.</summary>
    public void PlainList(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        var s = hud.S;
        // Must run before the header is drawn, since it also rebuilds that text.
        var t = Texts();
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        gui.Label(new GuiRect(x, y, w, 24), header, hud.small);
        int n = s.orders.Count;
        var area = new GuiRect(x, y + 32, w, h - 32);
        hud.AddUiRect(area);
        // Two orders share a row of 130, and an odd one out gets its own: five orders make three
        // rows, 390 high.
        ordersScroll = hud.BeginTouchScrollView(area, ordersScroll, new GuiRect(0, 0, w - 20, 130 * ((n + 1) / 2)));
        float cw = (w - 30) / 2;
        // Only rows that touch the view are drawn. Scrolled to 200 in a view 400 high, that is
        // rows 1 to 4. The rest are skipped, but the content height above still counts them.
        int firstRow = Math.Max(0, (int)(ordersScroll.Y / 130)), lastRow = (int)((ordersScroll.Y + area.Height) / 130);
        for (int i = 0; i < n; i++)
        {
            int row = i / 2;
            if (row < firstRow || row > lastRow) continue;
            var o = s.orders[i];
            var text = t[i];
            var cell = new GuiRect((cw + 10) * (i % 2), 130 * row, cw, 120);
            var colour = gui.BackgroundColor;
            // The tint is meant for this one box, so the earlier colour goes back right after it.
            if (o.gold) gui.BackgroundColor = GoldCell;
            gui.Box(cell, null);
            gui.BackgroundColor = colour;
            if (o.lines.Count == 0)
            {
                gui.Label(new GuiRect(cell.X + 12, cell.Y + 12, cw - 24, 40), text.waiting, hud.label);
                continue;
            }
            gui.Label(new GuiRect(cell.X + 12, cell.Y + 8, cw - 24, 22), text.plainHead, hud.rich);
            for (int k = 0; k < text.plainLines.Count; k++)
                gui.Label(new GuiRect(cell.X + 12, cell.Y + 34 + 20 * k, cw - 200, 20), text.plainLines[k], hud.rich);
            bool before = gui.Enabled;
            // Combined with the earlier value, so a list that is disabled as a whole stays so. It
            // is restored before Discard, which doesn't depend on the bag.
            gui.Enabled = before && text.deliverable;
            var deliver = new GuiRect(cell.X + cw - 180, cell.Y + 34, 168, 34);
            if (gui.Button(deliver, "Entregar", hud.button) && text.deliverable)
            {
                gui.Enabled = before;
                Deliver(gui, o, deliver, null, false);
                // The backend may have changed the orders, so the count and texts taken above can
                // no longer be relied on. It is a break and not a return because EndScrollView
                // still has to close the view.
                break;
            }
            gui.Enabled = before;
            if (gui.Button(new GuiRect(cell.X + cw - 180, cell.Y + 74, 168, 30), "Descartar", hud.smallButton))
            {
                Discard(o, null, false);
                break;
            }
        }
        gui.EndScrollView();
    }
}

// The orders as the interface's facade calls them.
public sealed partial class Hud
{
    internal OrdersWindow OrdersView => Windows.Get<OrdersWindow>();

    /// <summary>A point of the current GUI group in canvas units.</summary>
    internal Vector2 CanvasPoint(GuiSystem gui, Vector2 p) => (gui.GuiToScreenPoint(p) - hudScreenOrigin) / scale;
}
