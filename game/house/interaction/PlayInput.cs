using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Play mode: a click acts on the nearest meaningful thing under the pointer.
public sealed partial class Interaction
{
    /// <summary>The toast when the mailbox is clicked.</summary>
    public const string EmptyMailbox = "El buzón está vacío por ahora";

    private void PlayInput(Ray ray, TouchInput.PointerState? p, bool click, bool rightClick)
    {
        if (dragging)
        {
            Drag(ray, p);
            return;
        }
        if (p is not null && pressCat is { } pressed)
        {
            if (p.Held && Vector2.Distance(p.Position, pressPos) > DragStart)
            {
                dragging = true;
                Game.Crowd.BeginHold(pressed);
                lastHold = Game.Crowd.CatObject(pressed) is { } held ? held.Position : Vector3.Zero;
                holdVelocity = Vector3.Zero;
                SelectCat(pressed);
            }
            else if (p.Up)
            {
                pressCat = null;
                ClickCat(pressed);
            }
            // nothing else is looked at while a cat is pressed
            return;
        }
        var ui = Game.Interface;
        if (rightClick)
        {
            if (ui.ArmedConsumable is not null) ui.Disarm();
            else ClearSelection();
            return;
        }
        if (!click) return;

        ui.FoldDock();
        Picking.Cast(Scene, ray, hits);
        var b = Game.Backend;

        // A door, unless a cat stands in front of it: then the cat is what the player clicked.
        foreach (var h in hits)
        {
            if (Picking.Tag<CatTag>(h) is not null) break;
            if (Picking.Tag<DoorTag>(h) is { key: { } key } && ParseDoorKey(key, out int column, out int level))
            {
                Game.Toasts.Toast(b.ToggleDoor(column, level).message, "door");
                return;
            }
        }
        foreach (var h in hits)
        {
            if (Picking.Tag<EnvTag>(h) is not { } env) continue;
            if (env.kind == "orders") Game.Windows.Open(HudWindow.Orders);
            else Game.Toasts.Toast(EmptyMailbox, "mailbox");
            return;
        }
        foreach (var h in hits)
        {
            if (Picking.Tag<FuseTag>(h) is null) continue;
            Game.Toasts.Toast(b.ClickFuse().message);
            return;
        }
        foreach (var h in hits)
        {
            if (Picking.Tag<CatTag>(h) is not { catId: { } cat }) continue;
            // during an attack the cats in the house are hungry strays to feed, never to carry
            if (S.attack is not null)
            {
                Game.Toasts.Toast(b.FeedHiddenCat(cat).message);
                return;
            }
            if (Game.Pointer.Active && p is { Up: true })
            {
                ClickCat(cat);
                return;
            }
            pressCat = cat;
            pressPos = p?.Position ?? Vector2.Zero;
            return;
        }
        foreach (var h in hits)
        {
            if (Picking.Tag<DirtTag>(h) is not { } dirt) continue;
            Coins(h.Point);
            var r = b.CleanSpot(dirt.spotId ?? "");
            if (r.ok) Game.Toasts.Toast(r.message);
            return;
        }
        foreach (var h in hits)
        {
            if (Picking.Tag<ItemTag>(h) is not { } tag) continue;
            ClickItem(h, tag);
            return;
        }
        foreach (var h in hits)
        {
            if (Picking.Tag<ModuleTag>(h) is not { moduleId: { } room }) continue;
            SelectedModuleId = room;
            SelectedCatId = SelectedStationId = null;
            double now = Time.UnscaledTime;
            bool twice = string.Equals(lastClickModule, room, StringComparison.Ordinal) && now - lastClickTime < DoubleClick;
            lastClickModule = room;
            lastClickTime = now;
            if (twice) FocusRoom();
            return;
        }
    }

    private void ClickItem(in RaycastHit h, ItemTag tag)
    {
        SelectedModuleId = tag.moduleId;
        SelectedStationId = null;
        if (PlotLogic.FindItemModule(S, tag.itemId, out var item) is null || item is null) return;
        var def = R.ItemOf(item);
        if (Pantry.CapacityOf(R, item) > 0 || Litter.IsBox(R, item))
        {
            BubbleItemId = item.id;
            SelectedCatId = null;
            return;
        }
        if (def?.id is { } defId && defId.StartsWith("window_", StringComparison.Ordinal))
        {
            NextScenery(tag, item);
            return;
        }
        if (def is null) return;
        if (def.kind == ItemKind.Station)
        {
            SelectedStationId = item.id;
            SelectedCatId = null;
        }
        if (def.profession == Profession.Worker && item.jar >= 1)
        {
            Coins(TopOf(h.Collider));
            Game.Toasts.Toast(Game.Backend.CollectJar(item.id!).message);
        }
        // a click on a station whose cat is at work spurs it, as a click on the cat does
        else if (def.kind == ItemKind.Station && item.id is { } stationId && HasCatAt(stationId))
            Game.Backend.ClickHyper(stationId, Time.UnscaledTime);
    }

    private bool HasCatAt(string stationId)
    {
        foreach (var c in S.cats)
            if (string.Equals(c.stationId, stationId, StringComparison.Ordinal)) return true;
        return false;
    }

    // A click on a window turns its view to the kit's next scenery.
    private void NextScenery(ItemTag tag, ItemInstance item)
    {
        if (Game.Assets.Load<KitArt>("Kit/KitArt") is not { sceneries.Count: > 0 } kit) return;
        string current = item.skin ?? "bg_garden";
        int at = kit.sceneries.FindIndex(s => s.id == current);
        var next = kit.sceneries[at < 0 ? 0 : (at + 1) % kit.sceneries.Count];
        var r = Game.Backend.SetItemSkin(tag.moduleId ?? "", item.id ?? "", next.id);
        Game.Toasts.Toast(r.ok ? "Paisaje: " + KitArt.SceneryName(next.id ?? "") : r.message);
    }

    /// <summary>A cat clicked: the armed consumable or tool goes to it, or it is selected and its station gets a hyper click.</summary>
    public void ClickCat(string catId)
    {
        if (Game.Interface.UseArmedOn(catId)) return;
        SelectCat(catId);
        if (Cat(catId) is { stationId: { } station }) Game.Backend.ClickHyper(station, Time.UnscaledTime);
    }

    // Each frame in play mode with a real pointer: a still press on an item for more than LongPress opens its bubble.
    private void ItemBubble(Ray ray, TouchInput.PointerState p, bool blocked)
    {
        if (p.Down && !blocked)
        {
            Picking.Cast(Scene, ray, hits);
            pressItem = Picking.ItemUnder(hits);
            pressItemAt = Now;
            pressItemPos = p.Position;
            if (pressItem is null || !string.Equals(pressItem, BubbleItemId, StringComparison.Ordinal)) BubbleItemId = null;
        }
        if (pressItem is not null && p.Held && !dragging && pressCat is null && Now - pressItemAt > LongPress
            && Vector2.Distance(p.Position, pressItemPos) < LongPressSlack)
        {
            BubbleItemId = pressItem;
            pressItem = null;
        }
        if (p.Up) pressItem = null;
    }

    /// <summary>Where the last coin effect started (for checks).</summary>
    internal Vector3? LastCoins { get; private set; }

    private void Coins(Vector3 at)
    {
        LastCoins = at;
        Game.Toasts.CoinsFrom(at);
    }

    /// <summary>A door key "column,level" as two whole numbers.</summary>
    public static bool ParseDoorKey(string key, out int column, out int level)
    {
        column = level = 0;
        int comma = key.IndexOf(',');
        return comma > 0
            && int.TryParse(key.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out column)
            && int.TryParse(key.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out level);
    }

    // The top centre of a collider's box in the world, where the coins of a jar fly from.
    private static Vector3 TopOf(BoxCollider c)
    {
        var n = c.Node;
        return n.TransformPoint(c.Center) + Vector3.UnitY * (c.Size.Y * MathF.Abs(n.LossyScale.Y) * 0.5f);
    }
}
