/*
 * Runs the cat album window as one pass per GUI event, taking input and drawing together. Draw
 * places the view, handles an outside press and the turning keys, then shows the 3D book's picture
 * or calls FlatBook, and ends with the chrome buttons and the bubble. The flat path goes from
 * FlatBook through FlatPage to FlatCard, all measuring from one FlatLayout. A press changes the
 * panel's page, filter, card or bubble fields, and later drawing reads them. Texts and styles are
 * cached because the same ones are asked for on every pass, while PrepareBookPortraits works from
 * StepAlbum3D, outside Draw.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The album book window: a 4:3 book view in the middle of the canvas, the wheel and the arrow keys turning it, a
/// press outside closing it, and the card bubble over a picked card. The 3D book draws itself into its picture;
/// without it the window lays the spread out flat: a plum cloth book, two paper pages of nine cards, the rarity
/// tabs along its top edge and page corners to turn by.
/// </summary>
public sealed partial class Book : HudPanel
{
    /// <summary>Section names, inks and papers by rarity (Common, Uncommon, Rare, Legendary).</summary>
    public static readonly string[] BookSectionNames = ["Comunes", "Poco comunes", "Raros", "Legendarios"];
    /// <summary>
    /// Indexed by the section number, which is the Rarity cast to int, so the order here must match
    /// BookPaper, BookSectionNames, SectionTitles and the enum. Entry 0 also colours the copies
    /// badge, whatever the card's rarity.
    /// </summary>
    static readonly Rgba[] BookInk = [Hud.Hex("#6b5a48"), Hud.Hex("#4d6b5a"), Hud.Hex("#5d4f7a"), Hud.Hex("#7a5c1c")];
    static readonly Rgba[] BookPaper = [Hud.Hex("#f7f0e3"), Hud.Hex("#edf5ec"), Hud.Hex("#f0ecf7"), Hud.Hex("#f9f0d6")];
    static readonly Rgba BookCloth = Hud.Hex("#7a4e9e"), BookClothDark = Hud.Hex("#4e2f68"), BookClothLight = Hud.Hex("#9a6fc0");
    static readonly Rgba BookEdge = Hud.Hex("#e6d6bb"), EndPaper = Hud.Hex("#f3e8f6"), BlankPaper = Hud.Hex("#fbf3e2");
    /// <summary>
    /// FilterWash is partly transparent because it is laid over a finished card: the card stays
    /// readable under it, just paler.
    /// </summary>
    static readonly Rgba PlateCream = Hud.Hex("#faf1e3"), PawLilac = Hud.Hex("#d9c6e6"), FilterWash = Hud.Hex("#f7f0e3").WithAlpha(0.45f);
    static readonly Rgba CardInner = Hud.Hex("#fbf7ef"), NameInk = Hud.Hex("#4a3b2c"), NewRed = Hud.Hex("#ff4d6d"), SelectGold = Hud.Hex("#ffcc33");
    public const string BookCloseTip = "Cerrar (Esc)";
    public const string NotOwnedText = "Aún no la tienes: sale en los sobres.";
    public const string SummonText = "Invocar a la casa";
    public const string SummonTip = "Traer este gato a la mansión (si hay sitio)";
    /// <summary>
    /// BookBubble places its contents with fixed offsets for this width, such as the close button
    /// at 356 and rows of 368, and BookBubblePlace clamps with 380, which lets the bubble overhang
    /// the view by 20 on either side. A change here has to be carried into those numbers.
    /// </summary>
    public const float BubbleWidth = 400;
    /// <summary>How many owned cards of the shown spread get their portrait made in one frame.</summary>
    public const int BookPortraitsPerFrame = 6;

    /// <summary>The bubble as last drawn: a press inside it neither closes the window nor reaches the book.</summary>
    GuiRect bookBubbleRect;
    /// <summary>Where the card bubble was drawn last (tests press inside and outside it).</summary>
    internal GuiRect BubbleRect => bookBubbleRect;

    /// <summary>The book view of a canvas: 4:3, never taller than 80 % of it, centred.</summary>
    public static GuiRect BookView(float canvasWidth, float canvasHeight)
    {
        // The width is the smaller of two limits, and the height follows from it. A 1920 × 1080
        // canvas gives min(1904, 1152) = 1152 by 864, placed at (384, 108); an 800 × 1080 canvas
        // is limited by its width and gives 784 by 588.
        float w = MathF.Min(canvasWidth - 16, canvasHeight * 0.8f / 0.75f), h = 0.75f * w;
        return new GuiRect((canvasWidth - w) / 2, (canvasHeight - h) / 2, w, h);
    }

    /// <summary>The window for one GUI event; r is the whole canvas.</summary>
    public void Draw(GuiRect r)
    {
        // Everything below reads the game state through Hud, so without a backend or a current GUI
        // nothing is drawn and no input is taken.
        if (GuiSystem.Current is not { } gui || !Game.HasBackend) return;
        Hud.Styles();
        Hud.uiRects.Add(r);
        var view = BookView(Hud.vw, Hud.vh);
        var book = album3D;
        // Two rectangles are in use from here on: bounds is where the book appears on screen and
        // decides what counts as outside and where the buttons go, while view is what the picture,
        // the flat layout and the bubble are measured from. In the flat book they are the same.
        var bounds = book?.ScreenBounds(view) ?? view;
        Hud.Space.Take(FreeSpace.Rank.Window, "window", bounds, backdrop: true);
        Hud.Anchor("book", bounds);
        var mouse = Hud.HudMouse;
        // The bubble is drawn last, so this tests the rectangle left by an earlier pass. That
        // rectangle isn't cleared when the bubble closes, which is why bookBubble has to be
        // checked as well.
        bool inBubble = bookBubble && bookBubbleRect.Contains(mouse);
        var e = gui.Event;
        // The touch back button counts only while the game's pointer is active; a press on it must
        // not be taken for a press beside the book.
        bool overBack = Game.Pointer.Active && Hud.TouchBackRect.Contains(mouse);
        // The button places are worked out before any drawing because they can lie outside bounds.
        // Without the overChrome test, pressing an arrow beside the book would close the window.
        var (close, prev, next) = Chrome(bounds);
        bool overChrome = close.Contains(mouse) || prev.Contains(mouse) || next.Contains(mouse);
        // Closing uses up the event and leaves at once, so the rest of the pass neither draws the
        // closed window nor acts on the same press.
        if (e.Type == EventType.MouseDown && e.Button == 0 && !bounds.Contains(mouse) && !inBubble && !overBack && !overChrome)
        {
            Hud.Close();
            bookBubble = false;
            e.Use();
            return;
        }
        // There is no return here: the pass goes on and draws the book after the turn.
        if (e.Type == EventType.ScrollWheel || (e.Type == EventType.KeyDown && e.Key is Key.Left or Key.Right))
        {
            // A positive wheel delta turns forward and any other value back; of the two keys,
            // Right turns forward. TurnBook closes the bubble first, even when there is no spread
            // left to turn to.
            int direction = e.Type == EventType.ScrollWheel ? (e.Delta.Y > 0 ? 1 : -1) : e.Key == Key.Right ? 1 : -1;
            TurnBook(direction);
            e.Use();
        }
        if (book is not null)
        {
            // While the 3D book has no picture to give, nothing is drawn in its place, but it
            // still receives the pointer events.
            if (book.View is { } picture) gui.DrawTexture(view, picture.Gui, ScaleMode.StretchToFill, true);
            // Events over the bubble are kept from the book, or a press on one of the bubble's
            // buttons could also pick the card underneath.
            if (!inBubble) book.Pointer(e, view);
            // Asked after Pointer, so a turn begun by this very event counts too. The bubble
            // points at a place on a page, which means nothing while the page moves, so it is
            // closed and only the buttons are drawn.
            if (book.Turning)
            {
                bookBubble = false;
                ChromeButtons(close, prev, next);
                return;
            }
        }
        else FlatBook(gui, view, inBubble);
        // The buttons come before the bubble so that the bubble lies on top. They may also clear
        // bookBubble, and the test after them then skips the bubble in this same pass.
        ChromeButtons(close, prev, next);
        if (bookBubble) BookBubble(view);
    }

    /// <summary>The close button at the book's top right and the two page arrows beside it, kept on the canvas.</summary>
    (GuiRect close, GuiRect prev, GuiRect next) Chrome(GuiRect bounds)
    {
        // Sizes of the close button, the arrows and the space between them and the book.
        const float c = 52, a = 64, gap = 12;
        // With bounds from x = 384 to 1536 on a canvas 1920 wide, the arrows stand at 308 and
        // 1548, outside the book. On a canvas 800 wide with bounds from 8 to 792 they are held at
        // 6 and 730, over the book's edges, so they can still be reached.
        float right = MathF.Min(bounds.XMax + gap, Hud.vw - a - 6), left = MathF.Max(6, bounds.X - gap - a);
        float mid = bounds.Y + bounds.Height / 2 - a / 2;
        var close = new GuiRect(MathF.Min(bounds.XMax + gap, Hud.vw - c - 6), MathF.Max(6, bounds.Y), c, c);
        return (close, new GuiRect(left, mid, a, a), new GuiRect(right, mid, a, a));
    }

    /// <summary>
    /// Draws the three buttons and acts on them in the same call. Closing returns before the
    /// arrows, so one event can't both close the window and turn a page.
    /// </summary>
    void ChromeButtons(GuiRect close, GuiRect prev, GuiRect next)
    {
        if (Hud.CloseButton(close, BookCloseTip))
        {
            Hud.Close();
            bookBubble = false;
            return;
        }
        // The 3D book keeps its own spread, which is the one to trust when it exists. The flat
        // book derives it from bookPage, raised to 0 because BookGoToPage leaves −1 when there are
        // no cards.
        int spread = album3D is { } book ? book.Spread : Album.SpreadOf(Math.Max(0, bookPage));
        bool turning = album3D is { Turning: true };
        // An arrow is disabled at its end of the book and during a turn, so presses can't ask for
        // a spread that isn't there or pile up on a running turn.
        if (Hud.IconButton(prev, "icon_prev", "Página anterior", false, spread > 0 && !turning, Hud.Accent.Lilac)) TurnBook(-1);
        if (Hud.IconButton(next, "icon_next", "Página siguiente", false, spread + 1 < BookSpreadCount && !turning, Hud.Accent.Lilac)) TurnBook(1);
    }

    // ---------------------------------------------------------------- the flat book

    /// <summary>Where the flat book's parts lie in a view: the cloth cover, the two pages and the tab strip above.</summary>
    public readonly record struct FlatLayout(GuiRect Cover, GuiRect Left, GuiRect Right, float TabTop, float K)
    {
        /// <summary>
        /// The measures are written for a view 1152 wide and scaled by k. For that view at (384,
        /// 108), 864 high, the cover is (390, 148) at 1140 × 818 and the pages are 546 × 774 at x =
        /// 414 and x = 960. The pages share an edge, and FlatBook draws the spine on it.
        /// </summary>
        public static FlatLayout Of(GuiRect view)
        {
            float k = view.Width / 1152f;
            var cover = new GuiRect(view.X + 6 * k, view.Y + 40 * k, view.Width - 12 * k, view.Height - 46 * k);
            float px = cover.X + 24 * k, py = cover.Y + 20 * k, pw = (cover.Width - 48 * k) / 2, ph = cover.Height - 44 * k;
            return new FlatLayout(cover, new GuiRect(px, py, pw, ph), new GuiRect(px + pw, py, pw, ph), view.Y, k);
        }

        /// <summary>A slot's card on a page: three by three under the header, inside the margins.</summary>
        public GuiRect Slot(GuiRect page, int slot)
        {
            // Slots run left to right, then down, from 0 to 8. On a page of 546 × 774 with K = 1 a
            // cell is about 164.7 × 222.7; slot 5 gives column 2, row 1, and its card is about
            // 150.7 × 210.7 after the gutters are taken off.
            float mx = 26 * K, top = 62 * K, bottom = 44 * K;
            float cw = (page.Width - 2 * mx) / 3, ch = (page.Height - top - bottom) / 3;
            int col = slot % 3, row = slot / 3;
            return new GuiRect(page.X + mx + col * cw + 7 * K, page.Y + top + row * ch + 6 * K, cw - 14 * K, ch - 12 * K);
        }

        /// <summary>The turning corners: the bottom outer corner of each page.</summary>
        public GuiRect Corner(bool right) =>
            right ? new GuiRect(Right.XMax - 58 * K, Right.YMax - 58 * K, 58 * K, 58 * K) : new GuiRect(Left.X, Left.YMax - 58 * K, 58 * K, 58 * K);

        /// <summary>
        /// Tabs are 118 wide at steps of 128, leaving gaps of 10; the fourth ends 526 from the
        /// page's left edge, within its 546. Their bottoms lie 58 below the view's top and the
        /// cover starts at 40, so the cover hides the last 18 (all times K).
        /// </summary>
        public GuiRect Tab(int rarity) => new(Right.X + 24 * K + rarity * 128 * K, TabTop + 2 * K, 118 * K, 56 * K);
    }

    /// <summary>
    /// Paints from back to front: tabs, cover, page block, pages, spine, corners. Presses are
    /// tested along the way against the rectangles being drawn.
    /// </summary>
    void FlatBook(GuiSystem gui, GuiRect view, bool inBubble)
    {
        var l = FlatLayout.Of(view);
        // The spread is fixed here, before the tabs are handled. A tab press moves bookPage during
        // this pass, but the pages drawn below are still those of the spread read here.
        int spread = Album.SpreadOf(Math.Max(0, bookPage));
        // A side without cards gets a negative number, which FlatPage turns into end paper or a
        // blank page. With 24 pages there are 13 spreads, and the last one has −2 on its right.
        int leftPage = Album.LeftPage(spread), rightPage = BookRightPage(spread);
        int spreads = BookSpreadCount;
        float k = l.K;
        var e = gui.Event;
        bool press = e.Type == EventType.MouseDown && e.Button == 0 && !inBubble;
        var mouse = Hud.HudMouse;

        // the rarity tabs behind the cover's top edge: the current one stands up further
        for (int i = 0; i < 4; i++)
        {
            var t = l.Tab(i);
            bool on = BookFilter.rarity == i;
            // The tabs that are off start 12 lower and are 12 shorter, so their bottoms stay level
            // with the one that is on. The press test uses the same rectangle, so the strip above
            // a low tab doesn't react.
            var tab = on ? t : new GuiRect(t.X, t.Y + 12 * k, t.Width, t.Height - 12 * k);
            Hud.Flat(tab, Hud.RarityRibbons[i], 14 * k, BookClothDark, 3 * k);
            var style = Hud.KitLabel(HudType.Scaled(TextRole.Caption, k), Hud.BoldFont, TextAnchor.UpperCenter);
            gui.Label(new GuiRect(tab.X, tab.Y + 6 * k, tab.Width, 26 * k), BookSectionNames[i], style);
            if (press && tab.Contains(mouse))
            {
                // the tab that is on lets the whole book show again
                BookRarity(on ? -1 : i);
                // With press cleared, the later tabs, the pages and the corners ignore this press.
                e.Use();
                press = false;
            }
        }

        // the cover, its shadow and the page block's edges
        Hud.Flat(l.Cover.Offset(8 * k, 12 * k), new Rgba(0.16f, 0.08f, 0.2f, 0.35f), 30 * k);
        // Has to come after the tabs, since it covers their lower ends and makes them look tucked
        // in behind the cover.
        Hud.Flat(l.Cover, BookCloth, 28 * k, BookClothDark, 4 * k);
        Hud.Flat(new GuiRect(l.Cover.X + 10 * k, l.Cover.Y + 8 * k, l.Cover.Width - 20 * k, 6 * k), BookClothLight, 3 * k);
        // The block reaches 6 past the pages at both sides, 2 above and 8 below, so its rim shows
        // as a stack of sheets, thickest at the foot.
        var block = new GuiRect(l.Left.X - 6 * k, l.Left.Y - 2 * k, l.Left.Width * 2 + 12 * k, l.Left.Height + 10 * k);
        Hud.Flat(block, BookEdge, 12 * k, BookClothDark.WithAlpha(0.5f), 2 * k);
        Hud.Flat(new GuiRect(block.X + 3 * k, block.Y + 2 * k, block.Width - 6 * k, block.Height - 5 * k), Hud.CardCream, 10 * k);

        // FlatPage is told of a press only when it fell on that page, so its cards need no further
        // check of which page was meant.
        FlatPage(gui, l, l.Left, leftPage, press && l.Left.Contains(mouse), view);
        FlatPage(gui, l, l.Right, rightPage, press && l.Right.Contains(mouse), view);

        // the spine: a soft shade into the fold from both pages
        float mid = l.Right.X;
        for (int i = 0; i < 5; i++)
        {
            // Five strips centred on the fold, 70, 56, 42, 28 and 14 wide (times k), with alpha
            // rising from 0.05 to 0.17. They overlap, so the shade builds up towards the middle
            // without a gradient texture.
            float w = (5 - i) * 7 * k;
            var shade = BookClothDark.WithAlpha(0.05f + 0.03f * i);
            Hud.Flat(new GuiRect(mid - w, l.Left.Y, 2 * w, l.Left.Height), shade, 0);
        }
        Hud.Flat(new GuiRect(mid - 1.5f * k, l.Left.Y, 3 * k, l.Left.Height), BookClothDark.WithAlpha(0.45f), 0);

        // the corners turn a spread while there is one that way
        for (int side = 0; side < 2; side++)
        {
            bool right = side == 1;
            bool can = right ? spread + 1 < spreads : spread > 0;
            if (!can) continue;
            var c = l.Corner(right);
            bool hover = c.Contains(mouse);
            // The area that reacts is the whole 58 corner; the fold painted in it is 34 and grows
            // to 46 under the mouse. Both sizes are measured from the page's outer bottom corner,
            // so the fold grows inwards.
            var fold = right ? new GuiRect(c.XMax - 34 * k, c.YMax - 34 * k, 34 * k, 34 * k) : new GuiRect(c.X, c.YMax - 34 * k, 34 * k, 34 * k);
            if (hover) fold = right ? new GuiRect(c.XMax - 46 * k, c.YMax - 46 * k, 46 * k, 46 * k) : new GuiRect(c.X, c.YMax - 46 * k, 46 * k, 46 * k);
            Hud.Flat(fold, BookEdge, 10 * k, BookClothDark.WithAlpha(0.4f), 2 * k);
            Hud.DrawIcon(new GuiRect(fold.X + fold.Width * 0.2f, fold.Y + fold.Height * 0.2f, fold.Width * 0.6f, fold.Height * 0.6f),
                right ? "icon_next" : "icon_prev", BookClothDark);
            if (hover) Hud.tip = right ? "Página siguiente" : "Página anterior";
            if (press && c.Contains(mouse))
            {
                TurnBook(right ? 1 : -1);
                e.Use();
                press = false;
            }
        }
    }

    /// <summary>
    /// Draws one page by its number: −1 is the end paper, any other negative number a blank page,
    /// and 0 upwards a page of cards. The view is needed only to turn a pressed card's place into a
    /// bubble point.
    /// </summary>
    void FlatPage(GuiSystem gui, in FlatLayout l, GuiRect page, int number, bool pressHere, GuiRect view)
    {
        float k = l.K;
        var rules = Hud.R;
        if (number == -1)
        {
            EndPaperPage(gui, page, k);
            return;
        }
        if (number < 0)
        {
            Hud.Flat(page, BlankPaper, 8 * k);
            Hud.DrawIcon(new GuiRect(page.Center.X - 60 * k, page.Center.Y - 60 * k, 120 * k, 120 * k), "paw", BookEdge);
            return;
        }
        var slots = BookPageSlotsOf(number);
        // The first card's rarity names the section; a page without slots asks the album layout
        // instead. The result indexes the ink, paper, ribbon and title arrays.
        int section = slots.Count > 0 ? (int)slots[0].def.rarity : (int)Album.SectionOf(rules, number);
        var ink = BookInk[section];
        Hud.Flat(page, BookPaper[section], 8 * k);
        // a ribbon of the section's colour along the head of the page
        Hud.Flat(new GuiRect(page.X + 18 * k, page.Y + 16 * k, page.Width - 36 * k, 36 * k), Hud.RarityRibbons[section].WithAlpha(0.55f), 18 * k);
        gui.Label(new GuiRect(page.X + 34 * k, page.Y + 16 * k, page.Width - 160 * k, 36 * k), BookSectionTitle(section), BookStyle(section, 22 * k, TextAnchor.MiddleLeft, true));
        gui.Label(new GuiRect(page.XMax - 150 * k, page.Y + 16 * k, 116 * k, 36 * k), BookPageOf(number), BookStyle(section, 16 * k, TextAnchor.MiddleRight, false));
        gui.Label(new GuiRect(page.X, page.YMax - 40 * k, page.Width, 30 * k), BookFolio(number), BookStyle(section, 15 * k, TextAnchor.MiddleCenter, false));

        var mouse = Hud.HudMouse;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            // The place comes from the slot's own number, not from its index in the list.
            var card = l.Slot(page, slot.slot);
            FlatCard(gui, card, slot, section, k);
            if (pressHere && card.Contains(mouse) && GuiSystem.Current?.Event is { } e)
            {
                // The bubble points at the card's middle, 30 % down from its top. It is stored as
                // fractions of the view because BookBubble multiplies it by the view of its own
                // pass, so the bubble stays on the card when the canvas changes size.
                var at = new Vector2((card.Center.X - view.X) / view.Width, (card.Y + card.Height * 0.3f - view.Y) / view.Height);
                BookSelectAt(slot.def.id, at);
                e.Use();
                pressHere = false;
            }
        }
    }

    /// <summary>
    /// Draws one place on a page: the selection frame, then the empty place or the owned card, and
    /// last its number. The number waits until the end because the filter's wash would otherwise
    /// fade it.
    /// </summary>
    void FlatCard(GuiSystem gui, GuiRect r, AlbumSlot slot, int section, float k)
    {
        var def = slot.def;
        var rc = ToRgba(Palette.ForRarity(def.rarity));
        var ink = BookInk[section];
        if (string.Equals(bookCard, def.id, StringComparison.Ordinal))
            Hud.Flat(new GuiRect(r.X - 6 * k, r.Y - 6 * k, r.Width + 12 * k, r.Height + 12 * k), SelectGold, 16 * k);
        var numberStyle = BookStyle(section, HudType.Scaled(TextRole.Caption, k), TextAnchor.MiddleCenter, true);
        var numberRect = new GuiRect(r.X, r.YMax - 30 * k, r.Width, 24 * k);
        if (slot.copies < 1)
        {
            // an empty place waiting for its card
            Hud.Flat(r, Blend(BookPaper[section], ink, 0.08f), 12 * k, ink.WithAlpha(0.35f), 2 * k);
            // The inner panel stops 38 above the card's foot, which leaves room for the number.
            Hud.Flat(new GuiRect(r.X + 10 * k, r.Y + 10 * k, r.Width - 20 * k, r.Height - 48 * k), BookPaper[section], 9 * k);
            gui.Label(new GuiRect(r.X, r.Y + r.Height * 0.18f, r.Width, r.Height * 0.42f), "?", BookQuestionStyle(section, r.Height * 0.36f));
        }
        else
        {
            Hud.Flat(r, rc, 12 * k, Hud.Ink.WithAlpha(0.6f), 2 * k);
            Hud.Flat(new GuiRect(r.X + 5 * k, r.Y + 5 * k, r.Width - 10 * k, r.Height - 10 * k), CardInner, 9 * k);
            var pic = new GuiRect(r.X + 10 * k, r.Y + 10 * k, r.Width - 20 * k, r.Height * 0.56f);
            Hud.Flat(pic, Blend(rc, Rgba.White, 0.65f), 8 * k);
            // The face is a square cut from the shorter side of the picture area, with 6 of air
            // all round (times k), so a portrait isn't stretched.
            float s = MathF.Min(pic.Width, pic.Height) - 12 * k;
            var face = new GuiRect(pic.Center.X - s / 2, pic.Center.Y - s / 2, s, s);
            // An owned card can be drawn before its portrait is there, since PrepareBookPortraits
            // spreads that work over frames; until then a cat icon in a darker shade of the rarity
            // colour stands in.
            if (Hud.Panels.Get<Portraits>().Of(def.number) is { } portrait) Hud.DrawArtwork(face, portrait);
            else Hud.DrawIcon(face, "cat", Blend(rc, Rgba.Black, 0.35f));
            // The text size depends on the name's length: FitText gets the scaled caption size to
            // start from, the floor size and the room inside the card, and returns the size and
            // the text to draw.
            var (size, name) = Hud.FitText(def.name, Hud.BoldFont, HudType.Scaled(TextRole.Caption, k), HudType.Floor, r.Width - 16 * k);
            gui.Label(new GuiRect(r.X + 8 * k, pic.YMax + 4 * k, r.Width - 16 * k, 24 * k), name, Hud.KitLabel(size, Hud.BoldFont, TextAnchor.MiddleCenter));
            gui.Label(new GuiRect(r.X + 8 * k, pic.YMax + 26 * k, r.Width - 16 * k, 20 * k), Packs.RarityLabel(def.rarity), BookRarityStyle(def.rarity, HudType.Floor));
            // A single copy needs no badge, so the smallest count shown is ×2.
            if (slot.copies > 1)
            {
                var badge = new GuiRect(r.XMax - 46 * k, r.Y - 8 * k, 50 * k, 28 * k);
                Hud.Flat(badge, BookInk[0], 14 * k, Hud.Cream, 2 * k);
                gui.Label(badge, CopiesBadge(slot.copies), Hud.KitLabel(HudType.Scaled(TextRole.Caption, k), Hud.BoldFont, TextAnchor.MiddleCenter, true, true));
            }
            if (slot.isNew)
            {
                var ribbon = new GuiRect(r.X - 8 * k, r.Y + 14 * k, 74 * k, 24 * k);
                Hud.Flat(ribbon, NewRed, 6 * k, Hud.Cream, 2 * k);
                gui.Label(ribbon, "NUEVO", Hud.KitLabel(HudType.Floor, Hud.BoldFont, TextAnchor.MiddleCenter, true, true));
            }
        }
        if (slot.matches)
        {
            gui.Label(numberRect, CardNumber(def.number), numberStyle);
            return;
        }
        // a card the filter leaves out: washed paler, its number to the left and the mark beside it
        Hud.Flat(r, FilterWash, 12 * k);
        // Drawn after the wash to keep full strength, and set left because the mark takes the
        // right end of the same row.
        gui.Label(new GuiRect(r.X + 12 * k, numberRect.Y, r.Width / 2, numberRect.Height), CardNumber(def.number), BookStyle(section, HudType.Scaled(TextRole.Caption, k), TextAnchor.MiddleLeft, true));
        var mark = new GuiRect(r.XMax - 70 * k, numberRect.Y + 1 * k, 60 * k, 22 * k);
        Hud.Flat(mark, Hud.Cream, 11 * k, ink.WithAlpha(0.6f), 1.5f * k);
        gui.Label(mark, "Filtro", BookStyle(section, HudType.Floor, TextAnchor.MiddleCenter, false));
    }

    void EndPaperPage(GuiSystem gui, GuiRect page, float k)
    {
        Hud.Flat(page, EndPaper, 8 * k);
        var plate = new GuiRect(page.X + page.Width * 0.16f, page.Y + page.Height * 0.36f, page.Width * 0.68f, page.Height * 0.22f);
        // a scatter of faint paws round the plate, the same on every run
        if (Hud.Icon("paw") is { Font: { } font } paw)
            for (int row = 0; row < 6; row++)
                for (int col = 0; col < 4; col++)
                {
                    // Odd rows are moved half a step sideways, like bricks. Dividing the width by
                    // 4.5 makes room for that: the centres run from 0.5 / 4.5 to 4 / 4.5 of the
                    // width, so the margins left and right are equal.
                    float x = page.X + (col + 0.5f + (row % 2) * 0.5f) * page.Width / 4.5f, y = page.Y + (row + 0.5f) * page.Height / 6;
                    var at = new GuiRect(x - 20 * k, y - 20 * k, 40 * k, 40 * k);
                    // The plate is widened by 8 on every side and a paw that touches this area is
                    // left out, so none is cut off by the plate's edge.
                    var keep = new GuiRect(plate.X - 8 * k, plate.Y - 8 * k, plate.Width + 16 * k, plate.Height + 16 * k).Intersect(at);
                    if (keep.Width > 0 && keep.Height > 0) continue;
                    gui.DrawGlyph(at, font, paw.Codepoint, PawLilac);
                }
        Hud.Flat(plate.Offset(4 * k, 6 * k), BookClothDark.WithAlpha(0.18f), 18 * k);
        Hud.Flat(plate, PlateCream, 18 * k, BookCloth, 3 * k);
        gui.Label(new GuiRect(plate.X, plate.Y + 12 * k, plate.Width, 44 * k), "Álbum de gatos", Hud.KitLabel(HudType.Scaled(TextRole.Title, k), Hud.TitleFont, TextAnchor.MiddleCenter));
        gui.Label(new GuiRect(plate.X, plate.Y + 60 * k, plate.Width, 40 * k), OwnedOfAll(), BookOwnedStyle(HudType.Scaled(TextRole.Heading, k)));
        gui.Label(new GuiRect(plate.X, plate.Y + 100 * k, plate.Width, 28 * k), "cartas distintas", Hud.KitLabel(HudType.Scaled(TextRole.Caption, k), Hud.BodyFont, TextAnchor.MiddleCenter));
    }

    // ---------------------------------------------------------------- the flat book's texts and styles, made once

    readonly Dictionary<int, string> cardNumbers = [];
    readonly Dictionary<int, string> pageOfTexts = [], folioTexts = [];
    /// <summary>
    /// The copy count itself is the index, so counts from 0 to 99 have a place here.
    /// </summary>
    readonly string?[] copiesBadges = new string?[100];
    /// <summary>
    /// Shared by three looks that must not take each other's entries: page texts use the section 0
    /// to 3 as the key's first value, the question mark uses the section plus 10, and the owned
    /// count uses −1.
    /// </summary>
    readonly Dictionary<(int, float, TextAnchor, bool), GuiStyle> bookStyles = [];
    readonly Dictionary<(int, float), GuiStyle> rarityStyles = [];
    (int version, int all) ownedFor = (-1, -1);
    string ownedText = "";
    static readonly string[] SectionTitles = ["• Comunes", "• Poco comunes", "• Raros", "• Legendarios"];

    static string BookSectionTitle(int section) => SectionTitles[section];

    /// <summary>A card's number as the book prints it: "#007".</summary>
    public static string CardNumberText(int number) => "#" + number.ToString("000", CultureInfo.InvariantCulture);

    string CardNumber(int number)
    {
        if (!cardNumbers.TryGetValue(number, out var text)) cardNumbers[number] = text = CardNumberText(number);
        return text;
    }

    /// <summary>
    /// Counts below 100 are built once and kept; larger ones go through Hud.Numbers.Whole on each
    /// call, so the array stays small.
    /// </summary>
    string CopiesBadge(int copies)
    {
        if (copies >= copiesBadges.Length) return "×" + Hud.Numbers.Whole(copies);
        return copiesBadges[copies] ??= "×" + copies.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"n / m": the page within its section.</summary>
    string BookPageOf(int page)
    {
        if (pageOfTexts.TryGetValue(page, out var text)) return text;
        var rules = Hud.R;
        var section = Album.SectionOf(rules, page);
        int first = Album.FirstPage(rules, section);
        // The end is the first page after the section. Legendary is the last rarity and has no
        // following section, so the book's page count stands in. A section with first = 10 and end
        // = 14 shows page 11 as "2 / 4".
        int end = section == Rarity.Legendary ? Album.PageCount(rules) : Album.FirstPage(rules, section + 1);
        pageOfTexts[page] = text = (page - first + 1).ToString(CultureInfo.InvariantCulture) + " / " + (end - first).ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>
    /// Pages count from 0 inside the code and from 1 in print, so page 0 reads "— 1 —".
    /// </summary>
    string BookFolio(int page)
    {
        if (!folioTexts.TryGetValue(page, out var text)) folioTexts[page] = text = "— " + (page + 1).ToString(CultureInfo.InvariantCulture) + " —";
        return text;
    }

    /// <summary>
    /// Counts the distinct owned cards again only when the state version or the number of cards has
    /// changed. A change to the collection therefore shows up here once Hud.StateVersion has moved.
    /// </summary>
    string OwnedOfAll()
    {
        int version = Hud.StateVersion, all = Hud.R.cats.Count;
        if (ownedFor != (version, all))
        {
            ownedFor = (version, all);
            int owned = Collection.DistinctOwned(Hud.S);
            ownedText = owned.ToString(CultureInfo.InvariantCulture) + " / " + all.ToString(CultureInfo.InvariantCulture);
        }
        return ownedText;
    }

    GuiStyle BookStyle(int section, float size, TextAnchor anchor, bool boldFace)
    {
        // Rounded before it becomes part of the key: sizes follow the view's scale, and without
        // this each small resize would add new styles. For example, 22 at k = 0.97 is 21.34 and
        // shares the entry for 21.
        size = MathF.Round(size);
        var key = (section, size, anchor, boldFace);
        if (bookStyles.TryGetValue(key, out var s)) return s;
        // The ink is set on a copy, so the KitLabel style it came from keeps its own colour for
        // other users.
        s = Hud.Copy(Hud.KitLabel(size, boldFace ? Hud.BoldFont : Hud.BodyFont, anchor), "book ink");
        Hud.TextColour(s, BookInk[section]);
        bookStyles[key] = s;
        return s;
    }

    /// <summary>
    /// The large "?" of an empty place: the title font in a colour halfway between the section's
    /// paper and ink, so it stays fainter than the page's texts.
    /// </summary>
    GuiStyle BookQuestionStyle(int section, float size)
    {
        var key = (section + 10, MathF.Round(size), TextAnchor.MiddleCenter, true);
        if (bookStyles.TryGetValue(key, out var s)) return s;
        s = Hud.Copy(Hud.KitLabel(MathF.Round(size), Hud.TitleFont, TextAnchor.MiddleCenter), "book question");
        Hud.TextColour(s, Blend(BookPaper[section], BookInk[section], 0.5f));
        bookStyles[key] = s;
        return s;
    }

    /// <summary>
    /// Keyed by rarity and whole size in a dictionary of its own. The rarity colour is moved a
    /// quarter of the way to black to stand out on the light card.
    /// </summary>
    GuiStyle BookRarityStyle(Rarity rarity, float size)
    {
        var key = ((int)rarity, MathF.Round(size));
        if (rarityStyles.TryGetValue(key, out var s)) return s;
        s = Hud.Copy(Hud.KitLabel(key.Item2, Hud.BoldFont, TextAnchor.MiddleCenter), "book rarity");
        Hud.TextColour(s, Blend(ToRgba(Palette.ForRarity(rarity)), Rgba.Black, 0.25f));
        rarityStyles[key] = s;
        return s;
    }

    /// <summary>
    /// The owned count on the end paper belongs to no section, hence the −1 in its key and a colour
    /// of its own.
    /// </summary>
    GuiStyle BookOwnedStyle(float size)
    {
        var key = (-1, MathF.Round(size), TextAnchor.MiddleCenter, true);
        if (bookStyles.TryGetValue(key, out var s)) return s;
        s = Hud.Copy(Hud.KitLabel(key.Item2, Hud.BoldFont, TextAnchor.MiddleCenter), "book owned");
        Hud.TextColour(s, Hud.Hex("#521f7a"));
        bookStyles[key] = s;
        return s;
    }

    static Rgba ToRgba(ColorF c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Each channel moved the fraction p of the way from a to b.</summary>
    static Rgba Blend(Rgba a, Rgba b, float p) =>
        new(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p);

    /// <summary>The portraits of the owned cards of the spread on show, a few a frame, while the flat book is open.</summary>
    void PrepareBookPortraits()
    {
        // StepAlbum3D calls this while there is no 3D book; with the window closed or the menu
        // open no portrait work is done.
        if (Hud.Window != HudWindow.Book || album3D is not null || Hud.MenuOpen || !Game.HasBackend) return;
        // One count serves both pages, so the limit holds for the whole spread.
        int spread = Album.SpreadOf(Math.Max(0, bookPage)), made = 0;
        for (int side = 0; side < 2; side++)
        {
            int page = side == 0 ? Album.LeftPage(spread) : BookRightPage(spread);
            var slots = BookPageSlotsOf(page);
            // Only a true result from MakePortrait uses up the allowance; cards not owned are
            // skipped before the call. At the sixth the method returns and a later call starts
            // again from the left page, so 18 owned cards that all need a portrait take three
            // calls.
            for (int i = 0; i < slots.Count; i++)
                if (slots[i].copies > 0 && Hud.Panels.Get<Portraits>().MakePortrait(slots[i].def) && ++made >= BookPortraitsPerFrame) return;
        }
    }
}
