/*
 * Checks the bubble that opens on a placed item: its kind and size, its place on the canvas, what
 * its buttons say and do, and when it closes. The first tests call ItemBubble's static functions
 * with loose items and a bare bag. The later ones use the nested Bubble, which builds a one-room
 * house, opens the bubble on one item and presses its round buttons by position. Those presses run
 * through the HUD to the backend, and the tests then read the item, the room, the bag and the
 * toasts.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudItemBubbleTests
{
    static RulesData Rules => HouseRig.Rules;

    /// <summary>
    /// Makes an item that stands in no room, enough for the static functions, which look up its
    /// definition by def. Level 1 is the value at which a station has no level to lose.
    /// </summary>
    static ItemInstance Item(string def, int servings = 0, string? food = null, double used = 0) =>
        new() { id = "i1", def = def, servings = servings, food = food, litterUsed = used, level = 1 };

    [Theory]
    [InlineData("table", ItemBubble.BubbleKind.Feeder)]
    [InlineData("litter_box", ItemBubble.BubbleKind.Litter)]
    [InlineData("litter_box_modern", ItemBubble.BubbleKind.Litter)]
    [InlineData("armchair", ItemBubble.BubbleKind.Plain)]
    [InlineData("worker_desk", ItemBubble.BubbleKind.Plain)]
    public void FeedersAndLitterBoxesGetTheExtendedBubble(string def, ItemBubble.BubbleKind kind)
    {
        Assert.Equal(kind, ItemBubble.BubbleKindOf(Rules, Item(def)));
        // Only the size is checked. The extended bubble is 56 higher, and Bubble.Button below
        // relies on that difference to find the row of buttons.
        var (w, h, _, _) = ItemBubble.BubbleShape(kind);
        Assert.Equal(kind == ItemBubble.BubbleKind.Plain ? (310f, 122f) : (384f, 178f), (w, h));
    }

    // the bag as "key:count" pairs
    [Theory]
    [InlineData("litter_box", 0, null, 0.0, "", "El arenero ya está limpio", false)]
    [InlineData("litter_box", 0, null, 3.5, "", "Limpiar", true)]
    [InlineData("litter_box_modern", 0, null, 3.0, "", "Este arenero se limpia solo", false)]
    [InlineData("table", 0, null, 0.0, "", "No tienes comida en el bolso", false)]
    [InlineData("table", 0, null, 0.0, "plank:3", "No tienes comida en el bolso", false)]
    [InlineData("table", 0, null, 0.0, "paella:1,kibble:0,grilled_fish:2", "Llenar con Pescado a la parrilla", true)]
    [InlineData("table", 5, "kibble", 0.0, "grilled_fish:4", "No te quedan en el bolso: Croquetas", false)]
    [InlineData("table", 5, "kibble", 0.0, "grilled_fish:4,kibble:1", "Llenar con Croquetas", true)]
    [InlineData("table", 12, "kibble", 0.0, "kibble:9", "El comedero está lleno", false)]
    public void TheActionButtonSaysWhatItWouldDoOrWhyNot(string def, int servings, string? food, double used, string bag, string tip, bool enabled)
    {
        // An empty bag string yields no pairs, so the inventory stays empty. A count of 0 is
        // stored as such, and "kibble:0" shows that a key without stock does not count as food.
        var s = new GameState();
        foreach (var pair in bag.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split(':');
            s.inventory[kv[0]] = int.Parse(kv[1]);
        }
        var item = Item(def, servings, food, used);
        var d = Rules.ItemOf(item)!;
        // An empty feeder takes a meal the bag has; one that holds servings accepts its own food
        // only, so 5 servings of kibble refuse grilled fish. At 12 servings it is full, whatever
        // the bag holds. The same text serves as label when enabled and as reason when not.
        Assert.Equal((tip, enabled), ItemBubble.BubbleAction(Rules, s, item, d, ItemBubble.BubbleKindOf(Rules, item)));
    }

    [Fact]
    public void AFeederHoldingOneMealIsToppedUpOnlyWithIt()
    {
        var s = new GameState();
        s.inventory["fish_stew"] = 2;
        s.inventory["grilled_fish"] = 1;
        s.inventory["paella"] = 3;
        // The larger stock does not win: there are 3 paella and 2 fish stew, yet the stew is
        // chosen. Once the feeder holds a meal, the answer is that meal or null, so foods are not
        // mixed.
        Assert.Equal("fish_stew", ItemBubble.FeederMeal(Rules, s, Item("table")));
        Assert.Equal("paella", ItemBubble.FeederMeal(Rules, s, Item("table", 4, "paella")));
        Assert.Null(ItemBubble.FeederMeal(Rules, s, Item("table", 4, "kibble")));
    }

    /// <summary>
    /// The natural place is x = 900 − 155 = 745 and y = 500 − 122 − 10 = 368. Near the top, y would
    /// be 60 − 132 = −72 and becomes 8. At the right, x is limited to 1920 − 8 − 310 = 1602. In the
    /// last case x goes from 7.5 to 8, a move of only half a unit, so no tail.
    /// </summary>
    [Theory]
    // at its natural place: centred over the anchor, 10 above it, no tail
    [InlineData(900, 500, 745, 368, false)]
    // near the top: pushed down to 8, and the tail points back
    [InlineData(900, 60, 745, 8, true)]
    // past the right edge: kept 8 inside
    [InlineData(1900, 500, 1602, 368, true)]
    // less than a unit out: still its own place
    [InlineData(162.5f, 500, 8, 368, false)]
    public void ABubbleIsKeptOnTheCanvasAndShowsItsTailOnlyWhenMoved(float ax, float ay, float x, float y, bool tail)
    {
        var (r, clamped) = ItemBubble.BubblePlace(new Vector2(ax, ay), 310, 122, 1920, 1080);
        Assert.Equal((x, y), (r.X, r.Y));
        Assert.Equal(tail, clamped);
    }

    [Fact]
    public void TakingOutAStationSaysWhatIsLostAndAnItemWithNothingToLoseSaysNothing()
    {
        var desk = Item("worker_desk");
        Assert.Null(ItemBubble.StationLoss(Rules, desk));
        // The message lists what there is to lose in a fixed order: queue, jar, level, invested
        // cookies. Each part is left out when empty, and null means that nothing would be lost.
        desk.queue.Add(new CraftJob { recipe = "r" });
        desk.jar = 12;
        desk.level = 5;
        Assert.Equal("Se pierden la cola, el tarro y el nivel 5", ItemBubble.StationLoss(Rules, desk));
        desk.queue.Clear();
        desk.jar = 0;
        desk.invested = 40;
        Assert.Equal("Se pierden el nivel 5 y las cookies invertidas", ItemBubble.StationLoss(Rules, desk));
        // The level alone is not enough: an armchair is no station, so even at level 5 nothing is
        // reported.
        var chair = Item("armchair");
        chair.level = 5;
        Assert.Null(ItemBubble.StationLoss(Rules, chair));
    }

    // a house with one room framed close, the bubble open on an item
    sealed class Bubble : IDisposable
    {
        public readonly OverlayKit Kit;
        public readonly ModuleInstance Room;
        public readonly ItemInstance Item;

        public Bubble(string def, Action<GameState, ItemInstance>? setUp = null)
        {
            var s = LocalBackend.NewGame(Rules, new SystemRandom(1));
            // Marks the tutorial as not running, so that its panel and steps do not interfere with
            // the bubble.
            s.tutorial = -1;
            Room = HouseRig.Add(s, "long", 1, 0, 3);
            Item = HouseRig.Put(s, Room, def, 4, 2);
            // The set-up runs before the kit is made, so the house and the HUD start from the
            // finished item.
            setUp?.Invoke(s, Item);
            Kit = new OverlayKit(s, house: true);
            Kit.Look(Room, 14);
            Kit.Interaction.DemoBubble(Item.id);
            Kit.Steps(2);
        }

        /// <summary>
        /// The bubble reports its rect under this anchor while it is shown. Throwing here makes a
        /// press on a closed bubble fail with a clear message instead of clicking somewhere else.
        /// </summary>
        public GuiRect Rect => Kit.Hud.AnchorRect("item.bubble") ?? throw new InvalidOperationException("no bubble");

        /// <summary>The centre of the bubble's n-th round button.</summary>
        public Vector2 Button(int n)
        {
            // Buttons are 64 wide and 74 apart, with a margin of 12. The text above them takes 68
            // in the extended bubble (178 high) and 34 in the plain one (122 high), so 150 tells
            // the two apart.
            var b = Rect;
            float row = b.Height > 150 ? 68 : 34;
            return new Vector2(b.X + 12 + 74 * n + 32, b.Y + 12 + row + 32);
        }

        /// <summary>
        /// Reads the bubble's place anew for each press, since it may have moved, and then runs two
        /// frames so that the result reaches the HUD before the assertions.
        /// </summary>
        public void Press(int n)
        {
            Kit.Click(Button(n));
            Kit.Steps(2);
        }

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void TheButtonsTurnStoreAndSellThroughTheBackendAndTheSaleShowsItsPrice()
    {
        using (var b = new Bubble("armchair"))
        {
            Assert.Contains("+90", b.Kit.Text);
            // In the plain bubble the buttons are turn, move, store and sell, from 0 to 3. Turning
            // keeps the bubble open; storing and selling close it, since the item leaves the room.
            b.Press(0);
            Assert.Equal(1, b.Item.rot);
            Assert.Equal(b.Item.id, b.Kit.Interaction.BubbleItemId);
            b.Press(2);
            Assert.Null(b.Kit.Interaction.BubbleItemId);
            Assert.Equal(1, Bag.Count(b.Kit.State, "armchair"));
            Assert.DoesNotContain(b.Room.items, i => i.def == "armchair");
        }
        using (var b = new Bubble("armchair"))
        {
            double before = b.Kit.State.cookies;
            b.Press(3);
            Assert.Equal(before + 90, b.Kit.State.cookies);
            Assert.Empty(b.Room.items);
            Assert.Contains(b.Kit.Hud.ShownToasts, t => t.Text.StartsWith("Sillón vendido", StringComparison.Ordinal) || t.Text.Contains("vendido"));
        }
    }

    [Fact]
    public void AWallItemDoesNotTurnAndAPressOnItsGreyedTurnSaysWhy()
    {
        using var b = new Bubble("clock");
        // The greyed button still takes the press: the rotation stays 0 and a toast gives the
        // reason.
        b.Press(0);
        Assert.Equal(0, b.Item.rot);
        Assert.Contains(b.Kit.Hud.ShownToasts, t => t.Text.StartsWith("Girar un cuarto de vuelta", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLitterBoxIsCleanedAndTheFeederFilledFromTheBag()
    {
        // In the extended bubble button 0 is the action, cleaning or filling, not the turn.
        using (var b = new Bubble("litter_box", (_, it) => it.litterUsed = 4))
        {
            Assert.Contains("Arenero:4/12usos", b.Kit.Text);
            b.Press(0);
            Assert.Equal(0, b.Item.litterUsed);
        }
        using (var b = new Bubble("table", (s, _) => s.inventory["kibble"] = 30))
        {
            Assert.Contains("Comida:0/12raciones", b.Kit.Text);
            b.Press(0);
            // The bag's 30 rations exceed the room in the feeder, so filling stops at its limit of
            // 12.
            Assert.Equal(12, b.Item.servings);
            Assert.Equal("kibble", b.Item.food);
            b.Kit.Steps(1);
            Assert.Contains("Croquetas", b.Kit.Text);
        }
    }

    [Fact]
    public void MoveGoesToDecorModeWithTheSameItemAndItsTurnAndARefusalChangesNothing()
    {
        using (var b = new Bubble("worker_desk", (_, it) => { it.rot = 3; it.level = 4; it.jar = 20; }))
        {
            // The move only switches to decor mode with the item's definition and turn in hand.
            // MoveOnce marks it as the move of this one item, and its room stays selected.
            b.Press(1);
            var ix = b.Kit.Interaction;
            Assert.Equal(Mode.Decor, ix.Mode);
            Assert.Equal("worker_desk", ix.DecorDefId);
            Assert.Equal(3, ix.DecorRot);
            Assert.True(ix.MoveOnce);
            Assert.Equal(b.Room.id, ix.SelectedModuleId);
            Assert.Null(ix.BubbleItemId);
            // the item stays as it is until the click that moves it
            Assert.Contains(b.Room.items, i => i.def == "worker_desk" && i.level == 4 && i.jar == 20);
        }
        using (var b = new Bubble("armchair"))
        {
            // the item is gone by the time the move asks for it
            b.Kit.Hud.Panels.Get<ItemBubble>().MoveItem(b.Room, new ItemInstance { id = "nope", def = "armchair" }, Rules.Item("armchair")!);
            Assert.Equal(Mode.Play, b.Kit.Interaction.Mode);
            Assert.Contains(b.Kit.Hud.ShownToasts, t => t.Text == "No encontrado");
        }
    }

    /// <summary>
    /// Buttons 2 and 3 are store and sell; both ask first. The first press shows the loss and keeps
    /// the bubble open, so that the second press can find it.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AStationWithSomethingToLoseGoesOnlyOnASecondPress(int button)
    {
        using var b = new Bubble("worker_desk", (_, it) => { it.level = 5; it.jar = 8; });
        b.Press(button);
        Assert.Contains(b.Room.items, i => i.def == "worker_desk");
        Assert.Contains(b.Kit.Hud.ShownToasts, t => t.Text.StartsWith("Se pierden el tarro y el nivel 5", StringComparison.Ordinal));
        Assert.Equal(b.Item.id, b.Kit.Interaction.BubbleItemId);
        b.Press(button);
        Assert.DoesNotContain(b.Room.items, i => i.def == "worker_desk");
        Assert.Null(b.Kit.Interaction.BubbleItemId);
    }

    [Fact]
    public void AnItemThatIsGoneClosesItsBubble()
    {
        using var b = new Bubble("armchair");
        // Emptying the list directly goes past the backend, so no store or sell call closes the
        // bubble. After a tick of almost no game time and a few frames the HUD has to notice the
        // missing item by itself.
        b.Room.items.Clear();
        b.Kit.Game.Backend.Tick(0.001, null);
        b.Kit.Steps(3);
        Assert.Null(b.Kit.Interaction.BubbleItemId);
    }
}
