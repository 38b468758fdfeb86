using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Bag keys carried from the interface into the house: dragged from a hot-bar slot or the bag onto a slot, a
/// feeder or a cat. (Arming a key with a click on its slot is the interface's <see cref="Hud.ArmedConsumable"/>.)
/// </summary>
public sealed class KeyDrag : HudPanel
{
    /// <summary>How far (pixels) a press moves before it carries its key.</summary>
    public const float Threshold = 12;

    static readonly Rgba CarriedToken = new(1f, 0.973f, 0.918f, 0.9f);

    private string? key;
    private int fromSlot = -1;
    private Vector2 start;
    private bool dragging;
    // the frame a drag was dropped on: the slot under the release does not take that release as its click
    private long endedFrame = -1;
    private readonly List<RaycastHit> dropHits = [];
    private string? carriedFor, carriedIcon;
    // the carried key the demo runner shows and where (canvas units)
    private string? demoKey;
    private Vector2 demoAt;

    internal KeyDrag() { }

    /// <summary>A press on a key moved far enough to carry it.</summary>
    public bool Dragging => dragging;

    /// <summary>The key pressed or carried, if any.</summary>
    public string? Key => key;

    /// <summary>Whether a drag was dropped on this frame.</summary>
    internal bool EndedOn(long frame) => endedFrame == frame;

    /// <summary>The key the demo runner shows as carried, and where.</summary>
    internal string? DemoKey => demoKey;
    internal Vector2 DemoAt => demoAt;

    /// <summary>Demo runner: draw the key as carried at a canvas point; a null key hides it.</summary>
    internal void DemoCarry(string? key, Vector2 at)
    {
        demoKey = key;
        demoAt = at;
    }

    /// <summary>Begins a possible drag of a key (from a hot-bar slot, or −1 from elsewhere); nothing without a key or a pointer.</summary>
    public void Start(string? key, int fromSlot)
    {
        if (string.IsNullOrEmpty(key)) return;
        var p = Game.Pointer.Pointer;
        if (!p.Present) return;
        this.key = key;
        this.fromSlot = fromSlot;
        start = p.Position;
        dragging = false;
    }

    /// <summary>
    /// Each frame while a key is pressed or carried: a second finger or a touch scroll cancels it; a release after
    /// moving more than 12 pixels drops it there; a release before that is a plain click, left to the slot.
    /// </summary>
    internal void Step()
    {
        if (key is null) return;
        var pointer = Game.Pointer;
        if (pointer.Active && (pointer.Cancelled || (Hud.Panels.Get<TouchScroller>().InList && pointer.TapMoved > Hud.TouchScrollStart)))
        {
            Cancel();
            return;
        }
        var p = pointer.Pointer;
        if (!p.Present)
        {
            Cancel();
            return;
        }
        if (!dragging && Vector2.DistanceSquared(p.Position, start) > Threshold * Threshold) dragging = true;
        if (!p.Up) return;
        if (dragging)
        {
            Drop(p.Position);
            endedFrame = Hud.FrameNumber;
        }
        Cancel();
    }

    private void Cancel()
    {
        key = null;
        fromSlot = -1;
        dragging = false;
    }

    /// <summary>Tests: a key taken up as from a slot (−1: from elsewhere), without a press.</summary>
    internal void Carry(string key, int fromSlot)
    {
        this.key = key;
        this.fromSlot = fromSlot;
    }

    /// <summary>Whether a key may sit on the hot bar: only consumables, as the bar's operation takes.</summary>
    public bool CanGoOnBar(string? key) => !string.IsNullOrEmpty(key) && Game.Rules.Consumable(key) is not null;

    /// <summary>
    /// A carried key released at a screen point (pixels, y up): onto a hot-bar slot (placed, moved or swapped);
    /// else, with no window open, along the camera's ray onto the nearest feeder (filled) or, past other items,
    /// the nearest cat (fed or given the tool). Every answer is toasted.
    /// </summary>
    public void Drop(Vector2 screenYUp)
    {
        if (this.key is not { Length: > 0 } key) return;
        var hud = Hud;
        var b = Game.Backend;
        var r = Game.Rules;
        var s = Game.State;
        var at = hud.ToGui(screenYUp);
        var dock = hud.Panels.Get<Dock>();
        var slots = dock.BarSlots;
        for (int slot = 0; slot < slots.Count; slot++)
        {
            if (!slots[slot].Contains(at)) continue;
            if (!CanGoOnBar(key))
            {
                hud.Toast("Solo consumibles en la barra");
                return;
            }
            // from another slot: that slot takes what this one held, so the two swap
            if (fromSlot >= 0 && fromSlot != slot) b.SetHotbarSlot(fromSlot, dock.SlotKey(slot));
            var set = b.SetHotbarSlot(slot, key);
            hud.Toast(set.ok ? Bag.Name(r, key) + " en la casilla " + (slot + 1).ToString(Hud.StationSpanish) : set.message);
            return;
        }
        if (hud.Window != HudWindow.None || Game.Rig?.Camera is not { } cam) return;
        var ray = cam.ScreenPointToRay(new Vector2(screenYUp.X, cam.ViewportSize.Y - screenYUp.Y));
        Picking.Cast(Game.Scene, ray, dropHits);
        foreach (var h in dropHits)
        {
            if (Picking.Tag<ItemTag>(h) is not { itemId: { } itemId } tag) continue;
            if (PlotLogic.FindItemModule(s, itemId, out var item) is null || Pantry.CapacityOf(r, item) <= 0) continue;
            hud.Toast(b.FillFeeder(tag.moduleId ?? "", itemId, key).message);
            return;
        }
        foreach (var h in dropHits)
        {
            if (Picking.Tag<CatTag>(h) is not { catId: { } catId }) continue;
            hud.Toast(GiveTo(catId, key).message);
            return;
        }
    }

    /// <summary>A key given to a cat: a tool is equipped, anything else used on the cat.</summary>
    internal OpResult GiveTo(string catId, string key) =>
        Bag.TryParseTool(key, out _, out _) ? Game.Backend.EquipTool(catId, key) : Game.Backend.UseConsumable(key, catId);

    /// <summary>The carried key by the pointer (or the demo runner's at its point): its icon, else its name on a tag.</summary>
    internal void Draw()
    {
        var hud = Hud;
        hud.Probe("DrawDrag");
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        string? key = dragging ? this.key : demoKey;
        if (string.IsNullOrEmpty(key)) return;
        var at = dragging ? hud.HudMouse : demoAt;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return;
        if (!ReferenceEquals(carriedFor, key))
        {
            carriedFor = key;
            carriedIcon = Hud.ItemIconId(key);
        }
        if (hud.HasIcon(carriedIcon))
        {
            // on a paper token, so it reads as in hand over whatever it passes
            Hud.Flat(new GuiRect(at.X - 36, at.Y - 36, 72, 72), CarriedToken, 36, Hud.Ink.WithAlpha(0.7f), 2);
            hud.DrawIcon(new GuiRect(at.X - 30, at.Y - 30, 60, 60), carriedIcon, new Rgba(1, 1, 1, 0.85f));
        }
        else if (hud.tipStyle is { } style) gui.Box(new GuiRect(at.X - 50, at.Y - 14, 100, 28), Bag.Name(Game.Rules, key), style);
    }
}
