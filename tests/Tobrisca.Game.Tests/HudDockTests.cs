/*
 * Drives the HUD's dock, hot bar and key dragging frame by frame through a headless kit, then
 * checks the rectangles, text, toasts and game state that result. Tests set up the state first,
 * run a frame so the HUD draws from it, send pointer input in further frames, and read the outcome
 * through the Dock and KeyDrag panels. Pointer moves and the slot rectangles measure y downwards
 * from the top, while KeyDrag.Drop, PointerAt and AlbumButtonScreen measure it upwards from the
 * bottom, hence the 1080 - y conversions. Slots are indexed from 0 but named from 1 in toasts and
 * tooltips.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The dock, the hot bar, the drag and drop of bag keys and the armed use, headless at 1920 × 1080.</summary>
public class HudDockTests
{
    // at 1920 × 1080 and interface size 1 the canvas is the screen: the bar's slots stand 102 apart from x 1092
    static Vector2 SlotCentre(int i) => new(1092 + 102 * i + 48, 936 + 44);
    /// <summary>
    /// Centre of the 84 × 84 square at (24, 942) that the close badge also occupies, so one point
    /// both unfolds and folds the dock.
    /// </summary>
    static readonly Vector2 Paw = new(66, 984);
    /// <summary>
    /// Buttons are 70 wide and start 88 apart from x 142, so the album, button 2, has its centre at
    /// 142 + 176 + 35 = 353.
    /// </summary>
    static Vector2 DockButton(int i) => new(142 + 88 * i + 35, 984);

    /// <summary>
    /// Spends a frame each on the move, the press and the release, so the HUD has seen the pointer
    /// at its new place before the button goes down. The point is measured from the top.
    /// </summary>
    static void Click(HudFrameKit kit, Vector2 at, int button = 0)
    {
        kit.Step(f => f.MoveMouse(at.X, at.Y));
        kit.Step(f => f.Press(button));
        kit.Step(f => f.Release(button));
    }

    /// <summary>
    /// Runs frames without new input, to let a delayed effect show itself.
    /// </summary>
    static void Steps(HudFrameKit kit, int n)
    {
        for (int i = 0; i < n; i++) kit.Step();
    }

    /// <summary>The hot bar holding these keys from slot 0, the rest empty.</summary>
    static void Bar(GameState s, params string[] keys)
    {
        // Writes over the existing list and keeps its length; slots past the given keys become
        // empty strings, which also clears what a new game put there.
        for (int i = 0; i < s.hotbar.Count; i++) s.hotbar[i] = i < keys.Length ? keys[i] : "";
    }

    /// <summary>
    /// Null when no toast is showing, so a comparison with an expected text fails rather than
    /// throws.
    /// </summary>
    static string? LastToast(Hud hud) => hud.ShownToasts.Count > 0 ? hud.ShownToasts[^1].Text : null;

    /// <summary>
    /// The unfolded dock ends at x 932 and the bar starts at canvas width - 836. At 1778 that is
    /// 942, a gap of 10, and they share the bottom; at 1777 the gap is 9 and the bar rises.
    /// </summary>
    [Theory]
    // folded, the bar goes above the dock only on a canvas narrower than 968; unfolded, narrower than 1778
    [InlineData(1920, 1080, 1f, false, false)]
    [InlineData(968, 1080, 1f, false, false)]
    [InlineData(967, 1080, 1f, false, true)]
    [InlineData(1000, 1080, 1.2f, false, true)]
    [InlineData(1920, 1080, 1.3f, false, false)]
    [InlineData(1920, 1080, 1.3f, true, true)]
    [InlineData(1778, 1080, 1f, true, false)]
    [InlineData(1777, 1080, 1f, true, true)]
    [InlineData(1920, 1080, 1f, true, false)]
    public void TheBarRisesAboveTheDockOnlyWhereTheyWouldMeet(int width, int height, float ui, bool unfolded, bool above)
    {
        // The interface size shrinks the canvas the widths are compared on: 1920 / 1.3 is about
        // 1477, wide enough beside the folded dock but not the unfolded one, and 1000 / 1.2 is
        // about 833, too narrow even for the folded one.
        using var kit = new HudFrameKit(width, height, ui);
        kit.Hud.DemoDock(unfolded);
        kit.Step();
        var hud = kit.Hud;
        Assert.Equal(unfolded, hud.Panels.Get<Dock>().IsOpen);
        Assert.Equal(8, hud.Panels.Get<Dock>().BarSlots.Count);
        // Side by side the bar's top is 152 above the bottom edge; raised, it goes up by a further
        // 104 + 8.
        float top = above ? hud.vh - 152 - 104 - 8 : hud.vh - 152;
        Assert.Equal(top + 8, hud.Panels.Get<Dock>().BarSlots[0].Y, 3);
        Assert.Equal(hud.vw - 836 + 8, hud.Panels.Get<Dock>().BarSlots[0].X, 3);
        // The handle is looked up by its anchor name and must sit directly on the bar's top edge,
        // 26 above it, in both positions.
        var handle = hud.AnchorRect("food.handle")!.Value;
        Assert.Equal(hud.vw - 836 + 381, handle.X, 2);
        Assert.Equal(top - 26, handle.Y, 2);
        // the slots are interface: the world never sees a press there
        Assert.True(hud.PointerAt(new Vector2(hud.Panels.Get<Dock>().BarSlots[7].Center.X * hud.scale, (hud.vh - hud.Panels.Get<Dock>().BarSlots[7].Center.Y) * hud.scale)));
    }

    /// <summary>
    /// A step is dt / 0.15 with dt held between 0 and 0.05, so a slow frame of 0.2 still moves only
    /// a third and a negative dt moves nothing. Closing from 0.1 by a third would give -0.23, which
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.01f, 0.01f / 0.15f)]
    [InlineData(0f, true, 0.2f, 0.05f / 0.15f)]
    [InlineData(1f, false, 0.05f, 1 - 0.05f / 0.15f)]
    [InlineData(0.1f, false, 0.05f, 0f)]
    [InlineData(1f, true, 0.05f, 1f)]
    [InlineData(0.5f, true, -1f, 0.5f)]
    public void ASlideStepMovesAtMostAThirdOfTheWayAndStopsAtItsEnd(float from, bool open, float dt, float to) =>
        Assert.Equal(to, Dock.SlideStep(from, open, dt), 4);

    [Fact]
    public void TheHandleSlidesTheBarAwayStoresTheChoiceAndLeavesOnlyItselfAtTheBottom()
    {
        // The choice is written to disk, so the test uses a uniquely named temporary folder,
        // deleted in the finally block even when an assertion fails.
        using var kit = new HudFrameKit();
        var folder = Path.Combine(Path.GetTempPath(), "tobrisca-dock-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The store must be in place before the handle is pressed, since that press is what
            // saves the choice.
            kit.Game.Store = new SettingsStore(folder);
            var hud = kit.Hud;
            kit.Step();
            var handle = hud.AnchorRect("food.handle")!.Value;
            kit.Step(f => f.MoveMouse(handle.Center.X, handle.Center.Y));
            // The tooltip is read one frame after the move, once the HUD has drawn with the
            // pointer already resting on the handle.
            kit.Step();
            Assert.Contains("Ocultarlacomida", kit.Text);
            kit.Step(f => f.Press());
            kit.Step(f => f.Release());
            Assert.False(hud.Panels.Get<Dock>().FoodBarOpen);
            // A second store reads the folder afresh, so the value must have reached the disk. The
            // default is the opposite of what is expected, here 1 against 0, so a missing entry
            // fails the test too.
            Assert.Equal(0, new SettingsStore(folder).GetInt("tb.ui.foodBar", 1));

            // the slide takes a few frames, each moving it down, then the bar is gone and its slots with it
            var seen = new List<float>();
            // Twenty frames are more than the slide needs, so the last sample shows where the bar
            // comes to rest.
            for (int i = 0; i < 20; i++)
            {
                kit.Step();
                seen.Add(hud.Panels.Get<Dock>().FoodSlide);
            }
            // Equal to its own descending sort means the slide never goes back up; repeated values
            // are allowed.
            Assert.Equal(seen.OrderByDescending(v => v), seen);
            // At least two samples above 0 show that the bar slides rather than vanishing at once.
            Assert.True(seen.Count(v => v > 0) >= 2, string.Join(" ", seen));
            Assert.Equal(0f, seen[^1]);
            Assert.Empty(hud.Panels.Get<Dock>().BarSlots);
            // The anchor is asked for again because the handle came down with the bar; the earlier
            // rectangle would miss it in the click below.
            handle = hud.AnchorRect("food.handle")!.Value;
            Assert.Equal(hud.vh - 26, handle.Y);
            Assert.DoesNotContain("Hueco", kit.Text);

            Click(kit, handle.Center);
            Assert.True(hud.Panels.Get<Dock>().FoodBarOpen);
            Assert.Equal(1, new SettingsStore(folder).GetInt("tb.ui.foodBar", 0));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Each row is a full case of one press. The count before matters on the left button: with 0
    /// coffee the press gives a toast and leaves nothing armed, even if coffee was armed before,
    /// yet the key stays in its slot.
    /// </summary>
    public static TheoryData<int, string, int, string?, string?, string, string?, int> SlotPresses => new()
    {
        // button, key in slot 0, its count, armed before → armed after, slot 0 after, toast, count after
        { 0, "coffee", 1, null, "coffee", "coffee", null, 1 },
        { 0, "coffee", 1, "coffee", null, "coffee", null, 1 },
        { 0, "coffee", 1, "kibble", "coffee", "coffee", null, 1 },
        { 0, "coffee", 0, null, null, "coffee", "No te quedan: café", 0 },
        { 0, "coffee", 0, "coffee", null, "coffee", "No te quedan: café", 0 },
        // a house consumable is used at once, never armed
        { 0, "banquet", 1, null, null, "banquet", "Banquete: +", 0 },
        // an empty slot does nothing, and says nothing
        { 0, "", 0, null, null, "", null, 0 },
        { 0, "", 0, "kibble", "kibble", "", null, 0 },
        // the right button disarms the armed slot and takes any other off the bar
        { 1, "coffee", 1, "coffee", null, "coffee", null, 1 },
        { 1, "coffee", 1, null, null, "", null, 1 },
        { 1, "coffee", 0, "kibble", "kibble", "", null, 0 },
        { 1, "", 0, "kibble", "kibble", "", null, 0 },
    };

    /// <summary>
    /// Builds the row's state, clicks slot 0 once and compares the armed key, the slot, the stock
    /// and the toasts.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlotPresses))]
    public void APressOnASlotArmsUsesOrClearsItByItsKeyCountAndButton(int button, string key, int count, string? armedBefore,
        string? armedAfter, string slotAfter, string? toast, int countAfter)
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        Bar(s, key);
        if (key.Length > 0)
        {
            // The new game's own stock is removed first, so a count of 0 really means no entry in
            // the bag.
            s.inventory.Remove(key);
            if (count > 0) s.inventory[key] = count;
        }
        if (armedBefore is null) hud.Disarm(); else hud.Arm(armedBefore);
        // Counted after arming and before the click, so the comparison below covers the click
        // alone.
        int toasts = hud.ShownToasts.Count;
        Click(kit, SlotCentre(0), button);
        Assert.Equal(armedAfter, hud.ArmedConsumable);
        Assert.Equal(slotAfter, s.hotbar[0]);
        // An empty key names no item, so its count is left unchecked.
        if (key.Length > 0) Assert.Equal(countAfter, Bag.Count(s, key));
        if (toast is null) Assert.Equal(toasts, hud.ShownToasts.Count);
        else Assert.StartsWith(toast, LastToast(hud));
        // A press on a filled slot may pick its key up for a drag; after the release none may be
        // left in hand.
        Assert.Null(hud.Panels.Get<KeyDrag>().Key);
    }

    /// <summary>
    /// The texts searched for have no spaces because the kit's drawn text comes without them;
    /// toasts, read from the HUD's list, keep theirs.
    /// </summary>
    [Fact]
    public void ASlotShowsItsCountHintsItsUseAndGreysWhenSpent()
    {
        using var kit = new HudFrameKit();
        var s = kit.Game.State;
        Bar(s, "coffee", "berry_juice");
        s.inventory["coffee"] = 3;
        s.inventory.Remove("berry_juice");
        kit.Step(f => f.MoveMouse(SlotCentre(0).X, SlotCentre(0).Y));
        kit.Step();
        Assert.Contains("Café×3·arrástraloalcomederooaungato·clic:elegirloparaungato·clicderecho:quitarlo", kit.Text);
        Assert.Contains("×0", kit.Text);
        kit.Step(f => f.MoveMouse(SlotCentre(2).X, SlotCentre(2).Y));
        kit.Step();
        Assert.Contains("Hueco3:vacío(ponalgodesdeelbolso)", kit.Text);
        // the spent slot's icon is faded
        var juice = kit.Hud.Icon("item_berry_juice")!;
        // Icons are drawn as text commands of a single glyph, so the juice icon is found by its
        // codepoint and its fading by an alpha below one half.
        var faded = kit.Gui.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text && kit.Gui.Glyphs(c) is { Length: 1 } g && g[0].Codepoint == juice.Codepoint);
        Assert.Contains(faded, c => c.Color.A < 0.5f);
    }

    /// <summary>
    /// The dock remembers the step it last unfolded for in ShownForStep. Folding it during step 0
    /// therefore lasts through later frames, and only the change to step 1 unfolds it again.
    /// </summary>
    [Fact]
    public void EachTutorialStepUnfoldsTheDockOnceEvenAfterThePlayerFoldedIt()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        // With -1 no tutorial step applies, which gives a folded dock to start from.
        s.tutorial = -1;
        kit.Step();
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
        s.tutorial = 0;
        kit.Step();
        Assert.True(hud.Panels.Get<Dock>().IsOpen);
        Click(kit, Paw);
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
        Steps(kit, 3);
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
        s.tutorial = 1;
        kit.Step();
        Assert.True(hud.Panels.Get<Dock>().IsOpen);
        Assert.Equal(1, hud.Panels.Get<Dock>().ShownForStep);
        // past the last step the tutorial has ended
        hud.FoldDock();
        s.tutorial = 23;
        kit.Step();
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
    }

    /// <summary>
    /// Follows the paw through a full cycle: folded with the menu caption and no badge, unfolded
    /// with the badge on its close, then folded again.
    /// </summary>
    [Fact]
    public void ThePawUnfoldsTheDockWhoseCloseFoldsItWithTheDeliverableOrdersOnABadge()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        var order = s.orders[0];
        // Stocks exactly what the first order asks for. The same stock may also cover other
        // orders, so the count is taken from the HUD and held to a range instead of to 1.
        foreach (var line in order.lines) s.inventory[line.item!] = line.qty;
        int n = hud.DeliverableOrders;
        Assert.InRange(n, 1, 99);
        kit.Step();
        Assert.Contains("Menú", kit.Text);
        Assert.Null(hud.Panels.Get<Dock>().BadgeRect);
        // While the dock is folded the album's point is the paw itself, 96 from the bottom;
        // unfolded it becomes the album button at x 353.
        Assert.Equal(new Vector2(66, 1080 - (1080 - 96)), hud.AlbumButtonScreen);

        Click(kit, Paw);
        Assert.True(hud.Panels.Get<Dock>().IsOpen);
        kit.Step();
        Assert.Equal(new GuiRect(24, 942, 84, 84), hud.Panels.Get<Dock>().BadgeRect);
        Assert.Equal(n, hud.Panels.Get<Dock>().BadgeCount);
        Assert.Equal(new GuiRect(10, 928, 922, 142), hud.Panels.Get<Dock>().Area);
        foreach (var caption in (string[])["Construir", "Decorar", "Álbum", "Bolso", "Tienda", "Encargos", "Amigos", "Mercado", "Opciones"])
            Assert.Contains(caption, kit.Text);
        Assert.Equal(new Vector2(353, 1080 - 984), hud.AlbumButtonScreen);
        kit.Step(f => f.MoveMouse(Paw.X, Paw.Y));
        kit.Step();
        Assert.Contains("Cerrarelmenú", kit.Text);

        Click(kit, Paw);
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
        Assert.Equal(HudWindow.None, hud.Window);
    }

    /// <summary>
    /// Buttons 0 and 1 are missing here because they switch modes instead of opening a window.
    /// Button 8 expects no window, since the options belong to the menu, which is checked
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(2, HudWindow.Book, false)]
    [InlineData(3, HudWindow.Bag, false)]
    [InlineData(4, HudWindow.Shop, false)]
    [InlineData(4, HudWindow.Shop, true)]
    [InlineData(5, HudWindow.Orders, false)]
    [InlineData(6, HudWindow.Friends, true)]
    [InlineData(7, HudWindow.Market, false)]
    [InlineData(8, HudWindow.None, false)]
    [InlineData(8, HudWindow.None, true)]
    public void ADockButtonOpensItsWindowByClickOrTapAndFoldsTheDock(int button, HudWindow window, bool touch)
    {
        using var kit = new HudFrameKit(touch: touch);
        var hud = kit.Hud;
        hud.DemoDock(true);
        kit.Step();
        Click(kit, DockButton(button));
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
        Assert.Equal(window, hud.Window);
        // the last button opens the options
        Assert.Equal(button == 8 ? MenuScreen.Options : MenuScreen.None, hud.Menu);
    }

    /// <summary>
    /// Uses the kit with a house because switching modes needs the interaction object as well as
    /// the HUD.
    /// </summary>
    [Fact]
    public void TheModeButtonsSwitchModeAndInBuildModeNeitherDockNorBarIsDrawn()
    {
        using var kit = new OverlayKit(house: true);
        var hud = kit.Hud;
        hud.DemoDock(true);
        kit.Step();
        kit.Click(DockButton(0));
        Assert.Equal(Mode.Build, kit.Interaction.Mode);
        Assert.False(hud.Panels.Get<Dock>().IsOpen);
        // The mode changes during the click, so another frame is drawn before checking that the
        // slots, the menu caption and the handle's anchor are gone.
        kit.Step();
        Assert.Empty(hud.Panels.Get<Dock>().BarSlots);
        Assert.DoesNotContain("Menú", kit.Text);
        Assert.Null(hud.AnchorRect("food.handle"));
        // Build mode draws no dock, so the test returns to play and unfolds it before it can click
        // the next button.
        kit.Interaction.SetMode(Mode.Play);
        hud.DemoDock(true);
        kit.Step();
        kit.Click(DockButton(1));
        Assert.Equal(Mode.Decor, kit.Interaction.Mode);
        // the paw goes back to play
        kit.Interaction.SetMode(Mode.MoveCat);
        kit.Step();
        kit.Click(Paw);
        Assert.Equal(Mode.Play, kit.Interaction.Mode);
        Assert.True(hud.Panels.Get<Dock>().IsOpen);
    }

    /// <summary>
    /// A press takes hold of the slot's key at once, but Dragging turns true only when the pointer
    /// has moved far enough. The test tries 10 and 20 pixels, one on each side of the limit.
    /// </summary>
    [Fact]
    public void APressMovedPastTwelvePixelsDragsAShorterOneIsAClickAndAReleaseOnTheBarMovesTheKey()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        Bar(s, "", "coffee");
        s.inventory["coffee"] = 2;
        var from = SlotCentre(1);

        // 10 pixels and back up: a plain click arms the slot
        kit.Step(f => f.MoveMouse(from.X, from.Y));
        kit.Step(f => f.Press());
        Assert.Equal("coffee", hud.Panels.Get<KeyDrag>().Key);
        kit.Step(f => f.MoveMouse(from.X + 10, from.Y));
        Assert.False(hud.Dragging);
        kit.Step(f => f.Release());
        Assert.Null(hud.Panels.Get<KeyDrag>().Key);
        Assert.Equal("coffee", hud.ArmedConsumable);
        Assert.Equal("coffee", s.hotbar[1]);
        // Clears what the plain click armed; otherwise the last check could not tell whether the
        // drop had armed the key.
        hud.Disarm();

        // 20 pixels: the key is carried, drawn by the pointer, and dropped on slot 5
        kit.Step(f => f.MoveMouse(from.X, from.Y));
        kit.Step(f => f.Press());
        kit.Step(f => f.MoveMouse(from.X + 20, from.Y));
        Assert.True(hud.Dragging);
        var to = SlotCentre(4);
        // The pointer goes to slot index 4 in its own frame, so the carried icon is drawn there
        // before the release.
        kit.Step(f => f.MoveMouse(to.X, to.Y));
        var icon = hud.Icon("item_coffee")!;
        // the slot's own icon and the one carried by the pointer
        Assert.Equal(2, kit.Gui.Commands.ToArray().Count(c => c.Kind == DrawCommandKind.Text && kit.Gui.Glyphs(c) is { Length: 1 } g && g[0].Codepoint == icon.Codepoint));
        kit.Step(f => f.Release());
        Assert.Null(hud.Panels.Get<KeyDrag>().Key);
        Assert.False(hud.Dragging);
        // The target was empty, so the key moves and its old slot is left empty.
        Assert.Equal(("", "coffee"), (s.hotbar[1], s.hotbar[4]));
        Assert.Equal("Café en la casilla 5", LastToast(hud));
        // the release was the drop's, not a click of the slot under it
        Assert.Null(hud.ArmedConsumable);
    }

    /// <summary>
    /// A banquet is used at once by a plain click, so a drop wrongly taken for a click would show
    /// as a lost unit and a longer house buff.
    /// </summary>
    [Fact]
    public void AHouseConsumableDroppedBackOnItsOwnSlotIsPlacedThereAndNotUsed()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        Bar(s, "", "", "banquet");
        s.inventory["banquet"] = 1;
        double buffUntil = s.houseBuffUntil;
        var at = SlotCentre(2);
        kit.Step(f => f.MoveMouse(at.X, at.Y));
        kit.Step(f => f.Press());
        // About 22 pixels from the press, past the drag limit, yet still inside the slot, which
        // reaches 48 to each side and 44 up and down.
        kit.Step(f => f.MoveMouse(at.X + 20, at.Y + 10));
        Assert.True(hud.Dragging);
        kit.Step(f => f.Release());
        // Two more frames give a late click the chance to show before the stock and the buff are
        // checked.
        Steps(kit, 2);
        Assert.Equal("Banquete en la casilla 3", LastToast(hud));
        Assert.Equal(1, Bag.Count(s, "banquet"));
        Assert.Equal(buffUntil, s.houseBuffUntil);
        Assert.Equal("banquet", s.hotbar[2]);
    }

    /// <summary>
    /// The drag is dropped the moment the second finger lands, not when a finger lifts. The first
    /// finger's release then finds no key, so the slot keeps its coffee and no placement toast
    /// appears.
    /// </summary>
    [Fact]
    public void ASecondFingerCancelsATouchDrag()
    {
        using var kit = new HudFrameKit(touch: true);
        var hud = kit.Hud;
        var s = kit.Game.State;
        Bar(s, "", "coffee");
        s.inventory["coffee"] = 2;
        var from = SlotCentre(1);
        kit.Step(f => f.MoveMouse(from.X, from.Y));
        kit.Step(f => f.MoveMouse(from.X, from.Y).Press());
        Assert.Equal("coffee", hud.Panels.Get<KeyDrag>().Key);
        kit.Step(f => f.MoveMouse(from.X + 30, from.Y - 200));
        Assert.True(hud.Dragging);
        kit.Step(f => f.TouchDown(1, 600, 300));
        Assert.Null(hud.Panels.Get<KeyDrag>().Key);
        kit.Step(f => f.TouchUp(1).Release());
        Assert.Equal("coffee", s.hotbar[1]);
        Assert.DoesNotContain(hud.ShownToasts, t => t.Text.Contains("casilla", StringComparison.Ordinal));
    }

    /// <summary>
    /// From the bar, the source slot receives what the target held: coffee from 2 onto berry_juice
    /// at 5 leaves berry_juice at 2. A source of -1 means the bag, which has no slot to give back
    /// to.
    /// </summary>
    public static TheoryData<int, string, string, string[], string> Drops => new()
    {
        // from slot, key, onto slot 5 holding → the bar's slots 2, 5 and 6 after, the toast
        { 2, "coffee", "berry_juice", ["berry_juice", "coffee", "banquet"], "Café en la casilla 6" },
        { 2, "coffee", "", ["", "coffee", "banquet"], "Café en la casilla 6" },
        // from the bag: the slot's key is replaced, nothing swaps
        { -1, "warm_milk", "berry_juice", ["coffee", "warm_milk", "banquet"], "Leche templada en la casilla 6" },
        // a key already on the bar elsewhere moves from there
        { -1, "banquet", "", ["coffee", "banquet", ""], "Banquete en la casilla 6" },
        // the bar takes consumables only
        { -1, "tool_cook_2", "berry_juice", ["coffee", "berry_juice", "banquet"], "Solo consumibles en la barra" },
        { -1, "paper", "", ["coffee", "", "banquet"], "Solo consumibles en la barra" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ADropOnTheBarPlacesMovesOrSwapsTheKey(int fromSlot, string key, string held, string[] after, string toast)
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        // Slots 2 and 6 hold fixed keys around the target at 5, so a swap, a move from elsewhere
        // on the bar and an untouched neighbour can be told apart.
        Bar(s, "", "", "coffee", "", "", held, "banquet");
        kit.Step();
        // Starts the carry directly, without pointer input, so the cases test the drop rule alone.
        hud.Panels.Get<KeyDrag>().Carry(key, fromSlot);
        var to = SlotCentre(5);
        // Drop counts y from the bottom: the slot's centre at 980 becomes 100.
        hud.Panels.Get<KeyDrag>().Drop(new Vector2(to.X, 1080 - to.Y));
        Assert.Equal(after, new[] { s.hotbar[2], s.hotbar[5], s.hotbar[6] });
        Assert.Equal(toast, LastToast(hud));
    }

    /// <summary>
    /// Source and target are the same slot here, so emptying the source after placing the key would
    /// lose it; the whole bar must come out unchanged.
    /// </summary>
    [Fact]
    public void ADropOnItsOwnSlotStaysThere()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        Bar(s, "", "", "coffee");
        kit.Step();
        var before = s.hotbar.ToArray();
        hud.Panels.Get<KeyDrag>().Carry("coffee", 2);
        var to = SlotCentre(2);
        hud.Panels.Get<KeyDrag>().Drop(new Vector2(to.X, 1080 - to.Y));
        Assert.Equal(before, s.hotbar);
        Assert.Equal("Café en la casilla 3", LastToast(hud));
    }

    /// <summary>A box with a tag on the camera's ray through the screen's centre, that far away.</summary>
    static Node OnRay(OverlayKit kit, float distance, Action<Node> tag)
    {
        // The ray through the middle of the screen is the one a drop at (960, 540) follows, and
        // that point is the same whichever edge y is measured from.
        var ray = kit.Camera.ScreenPointToRay(new Vector2(960, 540));
        var n = kit.App.Scene.Create("target");
        n.Position = ray.Origin + ray.Direction * distance;
        // The collider is what the ray can hit; centred on the ray, the box is met a little before
        // the given distance.
        n.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        tag(n);
        return n;
    }

    /// <summary>
    /// A feeder in front takes the fish before the cat behind it; a desk in front is no feeder, so
    /// the drop goes on to the cat. An open window stops both.
    /// </summary>
    [Theory]
    [InlineData("table", false, "feeder")]
    [InlineData("worker_desk", false, "cat")]
    [InlineData(null, false, "cat")]
    [InlineData("table", true, "nothing")]
    public void ADropInTheHouseFeedsTheFeederInFrontElseTheCatBehindNeverUnderAWindow(string? front, bool window, string fed)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var lobby = Navigation.Lobby(s)!;
        // A table with a known id serves as the feeder, so the tag below can point to it and its
        // servings can be read afterwards.
        lobby.items.Add(new ItemInstance { id = "feeder", def = "table", gx = 6, gy = 2 });
        var desk = lobby.items.First(i => i.def == "worker_desk");
        s.inventory["grilled_fish"] = 3;
        // The cat must live in the lobby, the module that the tagged items belong to.
        var cat = s.cats.First(c => c.moduleId == lobby.id);
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        kit.Step();
        // The cat stands at 30 and the item at 15, so the item is the nearer hit whenever there is
        // one.
        OnRay(kit, 30, n => n.AddComponent<CatTag>().catId = cat.id);
        if (front is not null)
            OnRay(kit, 15, n =>
            {
                var tag = n.AddComponent<ItemTag>();
                tag.moduleId = lobby.id;
                tag.itemId = front == "table" ? "feeder" : desk.id;
            });
        if (window) hud.Open(HudWindow.Shop);
        int toasts = hud.ShownToasts.Count;
        hud.Panels.Get<KeyDrag>().Carry("grilled_fish", 1);
        hud.Panels.Get<KeyDrag>().Drop(new Vector2(960, 540));

        var feeder = lobby.items.First(i => i.id == "feeder");
        Assert.Equal(fed == "feeder", feeder.servings > 0);
        Assert.Equal(fed == "cat", cat.mealBuffUntil > s.gameHours);
        // From a stock of 3 the feeder takes all and leaves 0, a cat eats one and leaves 2, and a
        // refused drop leaves 3.
        Assert.Equal(fed == "nothing" ? 3 : fed == "feeder" ? 0 : 2, Bag.Count(s, "grilled_fish"));
        Assert.Equal(fed == "nothing" ? toasts : toasts + 1, hud.ShownToasts.Count);
    }

    /// <summary>
    /// UseArmedOn answers whether an armed key dealt with the click, not whether the cat was fed:
    /// it is true even for a refusal and false once nothing is armed.
    /// </summary>
    [Fact]
    public void AnArmedKeyGoesToEachCatClickedUntilTheLastUnitDisarmsIt()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        var cat = s.cats.First(c => c.moduleId is not null);
        // This cat has no moduleId, so it is not in the house and the use is refused.
        var book = new CatInstance { id = "book", def = cat.def };
        s.cats.Add(book);
        s.inventory["coffee"] = 2;
        Assert.False(hud.UseArmedOn(cat.id!));

        hud.Arm("coffee");
        // a refusal is told and keeps the key armed
        Assert.True(hud.UseArmedOn("book"));
        Assert.Equal("Haz clic en un gato de la casa", LastToast(hud));
        Assert.Equal("coffee", hud.ArmedConsumable);
        Assert.True(hud.UseArmedOn(cat.id!));
        // One left out of two also shows that the refusal before it took nothing.
        Assert.Equal(1, Bag.Count(s, "coffee"));
        Assert.Equal("coffee", hud.ArmedConsumable);
        Assert.True(hud.UseArmedOn(cat.id!));
        Assert.Equal(0, Bag.Count(s, "coffee"));
        Assert.Null(hud.ArmedConsumable);
        Assert.False(hud.UseArmedOn(cat.id!));
    }

    /// <summary>
    /// Covers the three answers: the key's own slot, slot 0 for a key that is not on the bar, and a
    /// fixed point near the bottom right when there are no slots to point at.
    /// </summary>
    [Fact]
    public void DemoSlotCentreFindsTheKeysSlotOrTheFirstOrAPointWhileTheBarIsHidden()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        Bar(s, "", "", "", "coffee");
        // where the bar will draw it, before its first pass too
        Assert.Equal(SlotCentre(3), hud.DemoSlotCentre("coffee"));
        kit.Step();
        Assert.Equal(SlotCentre(3), hud.DemoSlotCentre("coffee"));
        Assert.Equal(SlotCentre(0), hud.DemoSlotCentre("not_on_the_bar"));
        hud.DemoFoodBar(false);
        // Lets the slide finish, since the slots are there until the bar is fully down.
        for (int i = 0; i < 20; i++) kit.Step();
        Assert.Equal(new Vector2(1920 - 300, 1080 - 50), hud.DemoSlotCentre("coffee"));
    }

    /// <summary>
    /// Arms a key, unfolds the dock, carries another key and rests the pointer on a slot together,
    /// so the texts and icons of these states are drawn in the measured frames.
    /// </summary>
    [Fact]
    public void ASteadyFrameOfTheDockTheBarAndACarriedKeyAllocatesNothing()
    {
        using var kit = new HudFrameKit();
        var hud = kit.Hud;
        var s = kit.Game.State;
        s.inventory["coffee"] = 3;
        s.hotbar[7] = "tool_cook_2";
        hud.Arm("coffee");
        hud.DemoDock(true);
        hud.Panels.Get<KeyDrag>().DemoCarry("grilled_fish", SlotCentre(2));
        // One frame runs before measuring, so work done on the first draw is not counted as part
        // of a steady frame.
        kit.Step();
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        // the pointer rests on a slot: its tooltip is drawn every frame too
        script.Then(f => f.MoveMouse(SlotCentre(1).X, SlotCentre(1).Y));
        // Zero is exact: a single string built in a steady frame would fail the test.
        Assert.Equal(0, SteadyFrames.GuiBytes(kit.App.Gui, hud.DrawGui, script));
        // The drawn text is checked afterwards, because a HUD that drew none of this could also
        // allocate nothing.
        string text = kit.App.Gui.DrawList.AllText();
        Assert.Contains("Opciones", text);
        Assert.Contains("arrástralo", text);
        Assert.Contains("Hazclicenungatoparadarle:", text);
    }
}
