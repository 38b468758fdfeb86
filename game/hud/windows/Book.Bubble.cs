using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The card bubble over a picked card of the album: number and name (or "???"), rarity and copies, up to three
// copy toggles, the summon button for a copy kept in the book and the cat action grid of the chosen copy.
public sealed partial class Book
{
    /// <summary>At most this many copy toggles fit the bubble's row.</summary>
    public const int MaxCopyToggles = 3;

    readonly List<CatInstance> bookCopies = [];
    (string? card, bool owned) bubbleTitleFor;
    string bubbleTitle = "";
    (string? card, int owned) bubbleLineFor;
    string bubbleLine = "";
    GuiStyle? toggleStyle;

    static readonly string[] CopyToggleTexts = ["♂ trabaja", "♂ en casa", "♂ libro", "♀ trabaja", "♀ en casa", "♀ libro"];

    /// <summary>A copy's toggle label: its sex, then where it is (at a station, in a room, in the book).</summary>
    public static string CopyToggleText(CatInstance cat) =>
        CopyToggleTexts[(cat.sex == Sex.Female ? 3 : 0) + (cat.moduleId is null ? 2 : cat.stationId is not null ? 0 : 1)];

    /// <summary>The bubble's height for a card: the parts it shows for its chosen copy.</summary>
    public float BookBubbleHeight(int owned, int listed, CatInstance? copy)
    {
        bool busy = copy is null || copy.moduleId is not null || copy.expedition is not null;
        float h = (busy ? 0 : 62) + (owned != 0 ? 68 : 98) + (listed >= 2 ? 40 : 0);
        if (copy is null) return h + 16;
        int n = Hud.Panels.Get<CatActions>().CountCatActions(copy);
        h += 68 * ((n + 4) / 5) + 16;
        if (Hud.Panels.Get<CatActions>().RenameOpenFor == copy.id) h += 46;
        if (Hud.Panels.Get<CatActions>().ToolsOpenFor == copy.id) h += 320;
        return h;
    }

    /// <summary>
    /// Where the bubble goes for an anchor point in the view: above the point when it fits (pointing down), else
    /// below it; always 400 wide and kept near the view sideways.
    /// </summary>
    public static (GuiRect rect, bool above) BookBubblePlace(GuiRect view, Vector2 anchor, float height)
    {
        float x = Hud.Clamp(anchor.X - BubbleWidth / 2, view.X - 20, view.XMax - 380);
        bool above = anchor.Y - 24 - height >= view.Y - 40;
        float y = above ? anchor.Y - 24 - height : anchor.Y + 24;
        return (new GuiRect(x, y, BubbleWidth, height), above);
    }

    /// <summary>The card bubble; view is the book view.</summary>
    public void BookBubble(GuiRect view)
    {
        if (GuiSystem.Current is not { } gui) return;
        var rules = Hud.R;
        if (rules.Cat(bookCard) is not { } def)
        {
            bookBubble = false;
            return;
        }
        var s = Hud.S;
        int owned = Collection.Copies(s, def.id);
        bookCopies.Clear();
        CatInstance? copy = null;
        foreach (var c in s.cats)
        {
            if (!string.Equals(c.def, def.id, StringComparison.Ordinal)) continue;
            bookCopies.Add(c);
            if (copy is null && string.Equals(c.id, bookCopy, StringComparison.Ordinal)) copy = c;
        }
        if (copy is null && bookCopies.Count > 0) copy = bookCopies[0];
        if (copy is not null && !string.Equals(copy.id, bookCopy, StringComparison.Ordinal))
        {
            bookCopy = copy.id;
            if (copy.id is { } seen) Game.Backend.MarkSeen(seen);
        }
        bool busy = copy is null || copy.moduleId is not null || copy.expedition is not null;
        float h = BookBubbleHeight(owned, bookCopies.Count, copy);
        var anchor = new Vector2(view.X + view.Width * bookBubbleAt.X, view.Y + view.Height * bookBubbleAt.Y);
        var (r, above) = BookBubblePlace(view, anchor, h);
        bookBubbleRect = r;
        Hud.uiRects.Add(r);
        Hud.Anchor("book.bubble", r);
        float x = r.X, y = r.Y;

        if (!Hud.KitFrame(r, "ui_tooltip")) Hud.Panel(r);
        Hud.PaperTriangle(new GuiRect(anchor.X - 12, above ? y + h - 4 : anchor.Y + 8, 24, 20), above);
        if (Hud.CloseButton(new GuiRect(x + 356, y + 8, 36, 36), BookCloseTip))
        {
            bookBubble = false;
            return;
        }

        if (bubbleTitleFor != (def.id, owned > 0))
        {
            bubbleTitleFor = (def.id, owned > 0);
            bubbleTitle = string.Format(Hud.StationSpanish, "#{0:000} ", def.number) + (owned > 0 ? def.name : "???");
        }
        if (bubbleLineFor != (def.id, owned))
        {
            bubbleLineFor = (def.id, owned);
            bubbleLine = Packs.RarityLabel(def.rarity) + (owned > 0 ? string.Format(Hud.StationSpanish, " · {0} copia(s)", owned) : "");
        }
        gui.Label(new GuiRect(x + 16, y + 16, 328, 30), bubbleTitle, Hud.title);
        gui.Label(new GuiRect(x + 16, y + 46, 368, 22), bubbleLine, Hud.small);
        if (owned == 0 || copy is null)
        {
            gui.Label(new GuiRect(x + 16, y + 68, 368, 26), NotOwnedText, Hud.label);
            return;
        }

        float cy = y + 68;
        if (bookCopies.Count >= 2)
        {
            toggleStyle ??= GenderToggleStyle();
            for (int i = 0; i < bookCopies.Count && i < 6; i++)
            {
                float tx = x + 16 + 122 * i;
                if (tx > x + 324) break;
                var c = bookCopies[i];
                bool on = ReferenceEquals(c, copy);
                bool now = gui.Toggle(new GuiRect(tx, y + 72, 116, 32), on, CopyToggleText(c), toggleStyle);
                if (now && !on && c.id is { } id)
                {
                    bookCopy = id;
                    Game.Backend.MarkSeen(id);
                }
            }
            cy = y + 108;
        }

        if (busy)
        {
            Hud.Panels.Get<CatActions>().Draw(new GuiRect(x + 16, cy, 368, y + h - cy), copy, false);
            return;
        }
        if (Hud.KitButton(new GuiRect(x + 16, cy + 2, 368, 54), "store_album", SummonText, SummonTip, true, "ui_button_primary"))
        {
            if (copy.id is { } summoned) Hud.Toast(Game.Backend.SummonCat(summoned, null!).message, "cat");
            bookBubble = false;
            return;
        }
        Hud.Panels.Get<CatActions>().Draw(new GuiRect(x + 16, cy + 62, 368, y + h - cy - 62), copy, false);
    }

    GuiStyle GenderToggleStyle()
    {
        var s = Hud.Copy(Hud.smallButton!, "book copy toggle");
        s.Font = Hud.GenderFont;
        s.WordWrap = false;
        return s;
    }
}
