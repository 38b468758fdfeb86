using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The bubble over one placed item with its actions: clean a litter box or fill a feeder, turn it, move it, put it
/// in the bag or sell it. Everything it shows is read from the state each pass; its texts are made again only when
/// the numbers they say change.
/// </summary>
public sealed class ItemBubble : HudPanel
{
    /// <summary>The kinds of item bubble: four round buttons, or five with a feeder's or litter box's own action.</summary>
    public enum BubbleKind { Plain, Feeder, Litter }

    /// <summary>A kind's size, corner radius and how far down its row of buttons starts.</summary>
    public static (float w, float h, float radius, float row) BubbleShape(BubbleKind kind) =>
        kind == BubbleKind.Plain ? (310, 122, 61, 34) : (384, 178, 26, 68);

    /// <summary>Seconds within which a second press of "Guardar" or "Vender" takes a station out.</summary>
    public const float ConfirmLossSeconds = 3;

    const string MoveTip = "Mover: llevarlo a otro sitio", StoreTip = "Guardar en el bolso", SellTip = "Vender por la mitad de lo que costó";
    const string RotateTip = "Girar un cuarto de vuelta";

    /// <summary>What the bubble of an item looks like: a feeder, a litter box (that is not a feeder), or plain.</summary>
    public static BubbleKind BubbleKindOf(RulesData r, ItemInstance item) =>
        Pantry.CapacityOf(r, item) > 0 ? BubbleKind.Feeder : Litter.IsBox(r, item) ? BubbleKind.Litter : BubbleKind.Plain;

    /// <summary>
    /// The meal a feeder would be filled with: the first bag key in ordinal order with a count above 0 that is a
    /// meal and, while the feeder still holds servings, is its own food. None when there is no such key.
    /// </summary>
    public static string? FeederMeal(RulesData r, GameState s, ItemInstance feeder)
    {
        string? best = null;
        foreach (var (key, n) in s.inventory)
        {
            if (n <= 0 || !Pantry.Holds(r, key)) continue;
            if (feeder.servings > 0 && !string.Equals(key, feeder.food, StringComparison.Ordinal)) continue;
            if (best is null || string.CompareOrdinal(key, best) < 0) best = key;
        }
        return best;
    }

    /// <summary>The action of a feeder's or litter box's bubble: its tooltip and whether it can be pressed now.</summary>
    public static (string tip, bool enabled) BubbleAction(RulesData r, GameState s, ItemInstance item, ItemDef def, BubbleKind kind)
    {
        if (kind == BubbleKind.Litter)
        {
            if (def.litterUses < 1) return ("Este arenero se limpia solo", false);
            if (!(item.litterUsed > 0)) return ("El arenero ya está limpio", false);
            return ("Limpiar", true);
        }
        int capacity = Pantry.CapacityOf(r, item);
        if (item.servings >= capacity) return ("El comedero está lleno", false);
        if (FeederMeal(r, s, item) is { } meal) return ("Llenar con " + Bag.Name(r, meal), true);
        if (item.servings <= 0 || string.IsNullOrEmpty(item.food)) return ("No tienes comida en el bolso", false);
        return ("No te quedan en el bolso: " + Bag.Name(r, item.food), false);
    }

    /// <summary>
    /// Where a bubble of a size goes for an anchor point (canvas units): centred above it, 10 units up, kept 8
    /// units inside the canvas; whether it had to be moved by more than a unit (its tail then points back).
    /// </summary>
    public static (GuiRect rect, bool clamped) BubblePlace(Vector2 anchor, float w, float h, float canvasW, float canvasH)
    {
        float x0 = anchor.X - w / 2, y0 = anchor.Y - h - 10;
        float x = Hud.Clamp(x0, 8, canvasW - w - 8), y = Hud.Clamp(y0, 8, canvasH - h - 8);
        return (new GuiRect(x, y, w, h), MathF.Abs(x - x0) > 1 || MathF.Abs(y - y0) > 1);
    }

    /// <summary>What taking a station out would lose, as a toast; none for an item with nothing to lose.</summary>
    public static string? StationLoss(RulesData r, ItemInstance item)
    {
        if (r.ItemOf(item) is not { kind: ItemKind.Station }) return null;
        Span<int> parts = stackalloc int[4];
        int n = 0;
        if (item.queue.Count > 0) parts[n++] = 0;
        if (item.jar > 0) parts[n++] = 1;
        if (item.level > 1) parts[n++] = 2;
        if (item.invested > 0) parts[n++] = 3;
        if (n == 0) return null;
        var text = new System.Text.StringBuilder("Se pierden ");
        for (int i = 0; i < n; i++)
        {
            if (i > 0) text.Append(i == n - 1 ? " y " : ", ");
            text.Append(parts[i] switch
            {
                0 => "la cola",
                1 => "el tarro",
                2 => "el nivel " + item.level.ToString(Hud.StationSpanish),
                _ => "las cookies invertidas",
            });
        }
        return text.ToString();
    }

    // the texts of the open bubble, kept while the numbers they say stay the same
    (string? id, int servings, double used, string? food, int version) bubbleKey;
    string? bubbleStatus, bubbleFood, bubbleActionTip, bubbleChip;
    bool bubbleActionOn;
    // a station's store or sell waiting for its second press: the item, the action, when it was asked (unscaled)
    string? lossItem;
    bool lossSell;
    double lossAt = double.NegativeInfinity;

    /// <summary>The bubble of the item the interaction has opened, with its actions; nothing when none is open.</summary>
    public void Draw(Camera camera)
    {
        Hud.Probe(nameof(ItemBubble));
        if (GuiSystem.Current is not { } gui || Game.Interaction is not { BubbleItemId: { } itemId } ix) return;
        var r = Hud.R;
        var s = Hud.S;
        var room = PlotLogic.FindItemModule(s, itemId, out var item);
        var def = item is null ? null : r.ItemOf(item);
        var node = Game.House?.ItemTransform(itemId);
        if (room is null || item is null || def is null || node is null)
        {
            ix.CloseItemBubble();
            return;
        }
        float above = def.placement == Placement.Wall ? 0.7f : def.h + 0.4f;
        if (!Hud.WorldToCanvas(camera, node.Position + new Vector3(0, above, 0), out var at)) return;
        var kind = BubbleKindOf(r, item);
        var (w, h, radius, row) = BubbleShape(kind);
        var (b, clamped) = BubblePlace(at, w, h, Hud.vw, Hud.vh);
        // the object it belongs to stays in sight, and the bubble keeps off what outranks it, its tail still on the object
        var space = Hud.Space;
        if (Hud.WorldToCanvas(camera, node.Position, out var foot))
        {
            float tall = MathF.Max(24, foot.Y - at.Y);
            space.Take(FreeSpace.Rank.Bubble, "bubble object", new GuiRect(at.X - tall * 0.5f, at.Y, tall, tall));
        }
        ReadOnlySpan<GuiRect> tries = [b];
        if (space.Place(FreeSpace.Rank.Bubble, "item bubble", tries, new GuiRect(8, 8, Hud.vw - 16, Hud.vh - 16), reach: w / 2 - 20) is { } free
            && free.YMax <= at.Y + 2)
        {
            clamped |= MathF.Abs(free.X - b.X) > 1 || MathF.Abs(free.Y - b.Y) > 1;
            b = free;
        }
        else space.Take(FreeSpace.Rank.Bubble, "item bubble", b);
        Hud.uiRects.Add(b);
        Hud.Anchor("item.bubble", b);
        Hud.Styles();
        if (Hud.CloseButton(new GuiRect(b.XMax - 36, b.Y + 8, 28, 28), "Cerrar"))
        {
            ix.CloseItemBubble();
            return;
        }
        if (gui.IsRepaint)
        {
            if (clamped) Hud.BubbleTail(b, at);
            Hud.MockBox(b, Hud.Cream, Hud.Ink, 1.5f, radius);
        }
        if (Hud.Hovered(b)) Hud.tip = def.name;
        BubbleTexts(r, s, item, def, kind);

        float bx = b.X + 12, by = b.Y + 12 + row;
        if (kind != BubbleKind.Plain)
        {
            var small = Hud.KitLabel(16, Hud.BodyFont, TextAnchor.MiddleLeft, true, false);
            gui.Label(new GuiRect(b.X + 12, b.Y + 20, w - 56, 24), bubbleStatus, small);
            if (bubbleFood is not null) gui.Label(new GuiRect(b.X + 12, b.Y + 44, w - 24, 24), bubbleFood, small);
            var slot = new GuiRect(bx, by, 64, 64);
            if (kind == BubbleKind.Litter)
            {
                string icon = Hud.HasIcon("broom") ? "broom" : Hud.HasIcon("clean") ? "clean" : "act_sort";
                if (Hud.RoundButton(slot, "clean", icon, bubbleActionTip, bubbleActionOn)) Hud.Toast(Game.Backend.CleanLitter(itemId).message);
            }
            else
            {
                string icon = Hud.HasIcon("food") ? "food" : Hud.HasIcon("kibble") ? "kibble" : "bag";
                if (Hud.RoundButton(slot, "fill", icon, bubbleActionTip, bubbleActionOn) && FeederMeal(r, s, item) is { } meal && room.id is { } roomId)
                    Hud.Toast(Game.Backend.FillFeeder(roomId, itemId, meal).message);
            }
            gui.Label(new GuiRect(bx - 4, by + 64, 72, 22), kind == BubbleKind.Litter ? "Limpiar" : "Llenar",
                Hud.KitLabel(14, Hud.BoldFont, TextAnchor.MiddleCenter, true, false));
            bx += 74;
        }

        bool turns = def.placement is Placement.Floor or Placement.Rug;
        if (Hud.RoundButton(new GuiRect(bx, by, 64, 64), "btn_rotate", "act_sort", RotateTip, turns))
            Hud.Toast(Game.Backend.RotateItem(itemId).message);
        bx += 74;
        if (Hud.RoundButton(new GuiRect(bx, by, 64, 64), "btn_move", "act_drag", MoveTip))
        {
            MoveItem(room, item, def);
            return;
        }
        bx += 74;
        if (Hud.RoundButton(new GuiRect(bx, by, 64, 64), "btn_store", "bag", StoreTip) && ConfirmedTakeOut(item, false))
        {
            Hud.Toast(Game.Backend.StoreItem(itemId).message);
            ix.CloseItemBubble();
            return;
        }
        bx += 74;
        var sell = new GuiRect(bx, by, 64, 64);
        if (Hud.RoundButton(sell, "btn_sell", "act_buy", SellTip) && ConfirmedTakeOut(item, true))
        {
            Hud.Toast(Game.Backend.SellItem(itemId).message);
            ix.CloseItemBubble();
            return;
        }
        int price = LocalBackend.SellCookies(def);
        if (price > 0) SellChip(new GuiRect(sell.X + 24, by + 48, 50, 24), bubbleChip);
    }

    /// <summary>The sale price on a small chip: the cookie and "+N".</summary>
    void SellChip(GuiRect r, string? text)
    {
        if (GuiSystem.Current is not { } gui) return;
        if (!Hud.KitFrame(r, "ui_price") && gui.IsRepaint) gui.DrawStyle(r, null, Hud.paperTag!);
        float s = 0.74f * r.Height;
        Hud.DrawIcon(new GuiRect(r.X + 0.2f * r.Height, r.Y + (r.Height - s) / 2, s, s), "cookie");
        float from = r.X + 0.2f * r.Height + s;
        Hud.CentredText(new GuiRect(from, r.Y, MathF.Max(0, r.XMax - 4 - from), r.Height), text,
            Hud.KitLabel(Hud.SizeFor(r.Height, 0.6f, 11, 18), Hud.BoldFont, TextAnchor.MiddleCenter, true, false));
    }

    // the bubble's texts for this item as it stands now
    void BubbleTexts(RulesData r, GameState s, ItemInstance item, ItemDef def, BubbleKind kind)
    {
        var key = (item.id, item.servings, item.litterUsed, item.food, Hud.StateVersion);
        if (bubbleKey == key && bubbleStatus is not null) return;
        bubbleKey = key;
        bubbleFood = null;
        bubbleChip = "+" + HudNumbers.FormatWhole(LocalBackend.SellCookies(def));
        if (kind == BubbleKind.Litter)
            bubbleStatus = def.litterUses < 1 ? "Se limpia solo"
                : string.Format(Hud.StationSpanish, "Arenero: {0:0.##}/{1} usos", item.litterUsed, def.litterUses);
        else if (kind == BubbleKind.Feeder)
        {
            bubbleStatus = string.Format(Hud.StationSpanish, "Comida: {0}/{1} raciones", item.servings, Pantry.CapacityOf(r, item));
            if (item.servings > 0 && !string.IsNullOrEmpty(item.food)) bubbleFood = Bag.Name(r, item.food);
        }
        else bubbleStatus = "";
        if (kind != BubbleKind.Plain) (bubbleActionTip, bubbleActionOn) = BubbleAction(r, s, item, def, kind);
    }

    /// <summary>
    /// Whether a store or sell may go ahead: always for an item with nothing to lose; for a station with a queue,
    /// a jar, a level or cookies put in, only on a second press of the same action within three seconds, the first
    /// toasting what would be lost.
    /// </summary>
    bool ConfirmedTakeOut(ItemInstance item, bool sell)
    {
        if (StationLoss(Hud.R, item) is not { } loss) return true;
        double now = Hud.Now;
        if (string.Equals(lossItem, item.id, StringComparison.Ordinal) && lossSell == sell && now - lossAt <= ConfirmLossSeconds)
        {
            lossItem = null;
            return true;
        }
        lossItem = item.id;
        lossSell = sell;
        lossAt = now;
        Hud.Toast(loss + (sell ? ": pulsa otra vez para venderla" : ": pulsa otra vez para guardarla"));
        return false;
    }

    /// <summary>
    /// The bubble's move: decor mode with the same item, its turn kept, placed once (it keeps its queue, jar,
    /// level and cats); a refusal is toasted and changes nothing.
    /// </summary>
    public void MoveItem(ModuleInstance room, ItemInstance item, ItemDef def)
    {
        if (Game.Interaction is not { } ix || item.id is null) return;
        ix.StartMoveItem(item.id);
    }
}
