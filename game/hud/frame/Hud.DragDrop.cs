using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Bag keys travel from the interface into the house: dragged from a hot-bar slot or the bag onto a slot, a feeder
// or a cat, or armed with a click on their slot and given to the cats clicked next.
public sealed partial class Hud
{
    /// <summary>How far (pixels) a press moves before it carries its key.</summary>
    public const float DragThreshold = 12;

    /// <summary>The frame a drag was dropped on: the slot under the release does not take that release as its click.</summary>
    long dragEndedFrame = -1;
    readonly List<RaycastHit> dropHits = [];
    string? carriedFor, carriedIcon;
    static readonly Rgba CarriedToken = new(1f, 0.973f, 0.918f, 0.9f);

    /// <summary>A press on a key moved far enough to carry it.</summary>
    public bool Dragging => dragging;

    /// <summary>Begins a possible drag of a key (from a hot-bar slot, or −1 from elsewhere); nothing without a key or a pointer.</summary>
    public void StartDrag(string? key, int fromSlot)
    {
        if (string.IsNullOrEmpty(key)) return;
        var p = Game.Pointer.Pointer;
        if (!p.Present) return;
        dragKey = key;
        dragSlot = fromSlot;
        dragStart = p.Position;
        dragging = false;
    }

    /// <summary>
    /// Each frame while a key is pressed or carried: a second finger or a touch scroll cancels it; a release after
    /// moving more than 12 pixels drops it there; a release before that is a plain click, left to the slot.
    /// </summary>
    void StepDrag()
    {
        if (dragKey is null) return;
        var pointer = Game.Pointer;
        if (pointer.Active && (pointer.Cancelled || (touchScrollArea.HasValue && pointer.TapMoved > TouchScrollStart)))
        {
            CancelDrag();
            return;
        }
        var p = pointer.Pointer;
        if (!p.Present)
        {
            CancelDrag();
            return;
        }
        if (!dragging && Vector2.DistanceSquared(p.Position, dragStart) > DragThreshold * DragThreshold) dragging = true;
        if (!p.Up) return;
        if (dragging)
        {
            Drop(p.Position);
            dragEndedFrame = FrameNumber;
        }
        CancelDrag();
    }

    void CancelDrag()
    {
        dragKey = null;
        dragSlot = -1;
        dragging = false;
    }

    /// <summary>Whether a key may sit on the hot bar: only consumables, as the bar's operation takes.</summary>
    public bool CanGoOnBar(string? key) => !string.IsNullOrEmpty(key) && R.Consumable(key) is not null;

    /// <summary>
    /// A carried key released at a screen point (pixels, y up): onto a hot-bar slot (placed, moved or swapped);
    /// else, with no window open, along the camera's ray onto the nearest feeder (filled) or, past other items,
    /// the nearest cat (fed or given the tool). Every answer is toasted.
    /// </summary>
    public void Drop(Vector2 screenYUp)
    {
        if (dragKey is not { Length: > 0 } key) return;
        var b = Game.Backend;
        var at = ToGui(screenYUp);
        for (int slot = 0; slot < barSlots.Count; slot++)
        {
            if (!barSlots[slot].Contains(at)) continue;
            if (!CanGoOnBar(key))
            {
                Toast("Solo consumibles en la barra");
                return;
            }
            // from another slot: that slot takes what this one held, so the two swap
            if (dragSlot >= 0 && dragSlot != slot) b.SetHotbarSlot(dragSlot, SlotKey(slot));
            var r = b.SetHotbarSlot(slot, key);
            Toast(r.ok ? Bag.Name(R, key) + " en la casilla " + (slot + 1).ToString(StationSpanish) : r.message);
            return;
        }
        if (Window != HudWindow.None || Game.Rig?.Camera is not { } cam) return;
        var ray = cam.ScreenPointToRay(new Vector2(screenYUp.X, cam.ViewportSize.Y - screenYUp.Y));
        Picking.Cast(Game.Scene, ray, dropHits);
        foreach (var h in dropHits)
        {
            if (Picking.Tag<ItemTag>(h) is not { itemId: { } itemId } tag) continue;
            if (PlotLogic.FindItemModule(S, itemId, out var item) is null || Pantry.CapacityOf(R, item) <= 0) continue;
            Toast(b.FillFeeder(tag.moduleId ?? "", itemId, key).message);
            return;
        }
        foreach (var h in dropHits)
        {
            if (Picking.Tag<CatTag>(h) is not { catId: { } catId }) continue;
            Toast(GiveTo(catId, key).message);
            return;
        }
    }

    // a tool is equipped, anything else used on the cat
    OpResult GiveTo(string catId, string key) =>
        Bag.TryParseTool(key, out _, out _) ? Game.Backend.EquipTool(catId, key) : Game.Backend.UseConsumable(key, catId);

    /// <summary>
    /// The armed key given to a clicked cat (a tool equipped, anything else used), the answer toasted; the last
    /// unit disarms it. False when nothing is armed: the interaction then selects the cat.
    /// </summary>
    public bool UseArmedOn(string catId)
    {
        if (ArmedConsumable is not { Length: > 0 } key) return false;
        Toast(GiveTo(catId, key).message);
        if (Bag.Count(S, key) <= 0) ArmedConsumable = null;
        return true;
    }

    /// <summary>The carried key by the pointer (or the demo runner's at its point): its icon, else its name on a tag.</summary>
    void DrawDrag()
    {
        Probe(nameof(DrawDrag));
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        string? key = dragging ? dragKey : demoKey;
        if (string.IsNullOrEmpty(key)) return;
        var at = dragging ? HudMouse : demoAt;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return;
        if (!ReferenceEquals(carriedFor, key))
        {
            carriedFor = key;
            carriedIcon = ItemIconId(key);
        }
        if (HasIcon(carriedIcon))
        {
            // on a paper token, so it reads as in hand over whatever it passes
            Flat(new GuiRect(at.X - 36, at.Y - 36, 72, 72), CarriedToken, 36, Ink.WithAlpha(0.7f), 2);
            DrawIcon(new GuiRect(at.X - 30, at.Y - 30, 60, 60), carriedIcon, new Rgba(1, 1, 1, 0.85f));
        }
        else if (tipStyle is { } style) gui.Box(new GuiRect(at.X - 50, at.Y - 14, 100, 28), Bag.Name(R, key), style);
    }

    /// <summary>
    /// Demo runner: the centre of the hot-bar slot that holds the key (the first slot when it is not on the bar), in
    /// canvas units, where the shown bar draws it in play mode (also before its first pass); with the bar hidden or
    /// out of play mode, a point near the bottom right.
    /// </summary>
    public Vector2 DemoSlotCentre(string? key)
    {
        int at = 0;
        for (int i = 0; i < S.hotbar.Count; i++)
            if (string.Equals(S.hotbar[i], key, StringComparison.Ordinal))
            {
                at = i;
                break;
            }
        if (at < barSlots.Count) return barSlots[at].Center;
        if (foodBarOpen && foodSlide >= 1 && InteractionMode == Mode.Play)
            return BarSlot(BarPanel(DockArea(dockOpen), 1), at).Center;
        return new Vector2(vw - 300, vh - 50);
    }
}
