/*
 * Checks the cat panel and its helpers by driving a real HUD rather than calling drawing code
 * alone. House builds a fresh game with one added room and cat, Selected wraps that state in an
 * OverlayKit and selects the cat, and the facts then click anchors, step frames and read back
 * text, toasts and state. Because the kit works on the same GameState, a click shows up directly
 * in the cat object the test holds. Frames matter: what a click or selection changes is looked for
 * only after a step has drawn it. The theories on hours, masks and hashes call static methods and
 * need no HUD.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudCatPanelTests
{
    /// <summary>
    /// The fixed seed makes each run start from the same game. With inHouse false the cat has a
    /// null moduleId, which is how it counts as being in the album instead of in a room.
    /// </summary>
    static (GameState s, ModuleInstance room, CatInstance cat) House(bool inHouse = true)
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        var cat = new CatInstance { id = "gato", def = rules.cats[0].id, moduleId = inHouse ? room.id : null, nickname = "Bigotes" };
        s.cats.Add(cat);
        return (s, room, cat);
    }

    /// <summary>
    /// Selects by id and then steps twice, so that the panel has been drawn and its text and
    /// anchors can be read. The caller owns the kit and must dispose it.
    /// </summary>
    static OverlayKit Selected(GameState s, string catId)
    {
        var kit = new OverlayKit(s);
        kit.Interaction.SelectCat(catId);
        kit.Steps(2);
        return kit;
    }

    /// <summary>
    /// Depends on a pass having drawn the panel, since the anchor names are looked up on the HUD;
    /// the suffix is the icon name from CatActionList.
    /// </summary>
    static Vector2 Action(OverlayKit kit, string icon) => kit.AnchorPoint("cat.action." + icon);

    /// <summary>
    /// The unit follows from the size: 1.25 h stays in hours with one decimal, 0.5 h becomes 30
    /// min, and 0.01 h is 0.01 × 3600 = 36 s. A negative value is below both limits, so -2 h comes
    /// out as -7200 s.
    /// </summary>
    [Theory]
    [InlineData(1.25, "1,3 h")]
    [InlineData(1, "1 h")]
    [InlineData(0.5, "30 min")]
    [InlineData(0.01, "36 s")]
    [InlineData(0, "0 s")]
    [InlineData(-2, "-7200 s")]
    public void HoursReadAsHoursMinutesOrSecondsRoundedUp(double hours, string text)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-ES");
        // The expected "1,3 h" has a decimal comma, so the culture is pinned to es-ES and put back
        // even when the assertion throws; otherwise it could leak into later code on this thread.
        try { Assert.Equal(text, Hud.Hours(hours)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The order of the icons is part of the contract, as the joined string is compared whole.
    /// Follow, pet, bed and breed need both a cat in the house and the panel, while "house" appears
    /// only in the short list of a cat that is in a room.
    /// </summary>
    [Theory]
    [InlineData(true, true, 12, "store_album,follow,pet,bed,job,job_remove,breed,outfit,tools,rename,sell,release")]
    [InlineData(false, true, 6, "store_album,outfit,tools,rename,sell,release")]
    [InlineData(true, false, 9, "store_album,house,job,job_remove,outfit,tools,rename,sell,release")]
    [InlineData(false, false, 5, "outfit,tools,rename,sell,release")]
    public void TheActionsDependOnWhereTheCatIsAndWhoAsks(bool inHouse, bool panel, int count, string icons)
    {
        var (s, _, cat) = House(inHouse);
        using var kit = new OverlayKit(s);
        var list = kit.Hud.Panels.Get<CatActions>().CatActionList(cat, panel);
        Assert.Equal(count, list.Count);
        Assert.Equal(icons, string.Join(",", list.Select(a => a.icon)));
        // CountCatActions must agree with the short list, the one built with panel false, so a
        // change to either has to be made in both.
        if (!panel) Assert.Equal(count, kit.Hud.Panels.Get<CatActions>().CountCatActions(cat));
        // an album cat is summoned rather than stored
        if (panel && !inHouse) Assert.Equal("Invocar a la casa", list[0].label);
    }

    [Fact]
    public void ThePanelDrawsItsCatWithEveryIconAndTheRoomCardGivesWay()
    {
        var (s, room, cat) = House();
        // Without a free station in the cat's room the job press further down would have nothing
        // to assign.
        HouseRig.Put(s, room, "worker_desk", 0, 0);
        using var kit = Selected(s, cat.id!);
        Assert.NotNull(kit.Hud.AnchorRect("cat.panel"));
        Assert.Contains("Bigotes", kit.Text);
        Assert.Contains(Packs.RarityLabel(kit.Rules.cats[0].rarity), kit.Text);
        // "Acercar(2)" belongs to the room card, so its absence shows that the card is not drawn
        // beside the cat panel.
        Assert.DoesNotContain("Acercar(2)", kit.Text);
        // every icon the panel names has a glyph: no "?" anywhere
        Assert.DoesNotContain("?", kit.Text);
        foreach (var a in kit.Hud.Panels.Get<CatActions>().CatActionList(cat, true)) Assert.True(kit.Hud.HasIcon(a.icon), a.icon);
        // the job: a free desk in the room, taken through the backend
        kit.Click(Action(kit, "job"));
        Assert.NotNull(cat.stationId);
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text.StartsWith("Ahora trabaja en ", StringComparison.Ordinal));
        Assert.Contains("Escritorio", kit.Text);
        kit.Click(Action(kit, "job_remove"));
        Assert.Null(cat.stationId);
    }

    /// <summary>
    /// The cache is keyed by the card number of the cat's definition, not by the cat. Two cats with
    /// the same def therefore share one texture, and selecting the second must add nothing to Made.
    /// </summary>
    [Fact]
    public void APortraitIsMadeOncePerCardAndShownAfterTheNextStep()
    {
        var (s, room, cat) = House();
        var twin = new CatInstance { id = "twin", def = cat.def, moduleId = room.id };
        s.cats.Add(twin);
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        Assert.Empty(hud.Panels.Get<Portraits>().Made);
        kit.Interaction.SelectCat(cat.id);
        kit.Step();
        int number = kit.Rules.Cat(cat.def)!.number;
        Assert.True(hud.Panels.Get<Portraits>().Made.TryGetValue(number, out var tex) && tex is not null);
        Assert.Equal(Portraits.PortraitSize, tex!.Width);
        kit.Interaction.SelectCat(twin.id);
        kit.Step();
        Assert.Single(hud.Panels.Get<Portraits>().Made);
        // False means nothing new was made, either because the card already has a portrait or
        // because there is no card.
        Assert.False(hud.Panels.Get<Portraits>().MakePortrait(kit.Rules.Cat(cat.def)));
        Assert.False(hud.Panels.Get<Portraits>().MakePortrait(null));
        // the portrait is drawn, not the cat glyph over the frame
        Assert.Contains(kit.App.LastGui.Commands.ToArray(), c => c.Kind == DrawCommandKind.Image && ReferenceEquals(c.Texture, tex));
    }

    /// <summary>
    /// Portraits are made a few per frame to spread the cost, and an open menu holds that work back
    /// even while the friends window is open beneath it.
    /// </summary>
    [Fact]
    public void FriendsFillTwoPortraitsAFrameAndNoneUnderAMenu()
    {
        var (s, _, _) = House();
        for (int i = 0; i < 10; i++) s.friends.Add(new FriendState { id = "f" + i, name = "Amiga " + i });
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        // Several friends can map to the same card, so the goal is the number of distinct cards,
        // not ten.
        var cards = s.friends.Select(f => hud.Panels.Get<Portraits>().FriendCat(f.name)!.number).Distinct().Count();
        hud.OpenMenu(MenuScreen.Pause);
        hud.Open(HudWindow.Friends);
        kit.Steps(3);
        Assert.Empty(hud.Panels.Get<Portraits>().Made);
        hud.OpenMenu(MenuScreen.None);
        kit.Step();
        // A range, because two friends handled in the same frame may share a card and yield a
        // single portrait.
        Assert.InRange(hud.Panels.Get<Portraits>().Made.Count, 1, 2);
        // One step per card is more than enough at up to two portraits a step, even if some frames
        // make only one.
        kit.Steps(cards);
        Assert.Equal(cards, hud.Panels.Get<Portraits>().Made.Count);
    }

    /// <summary>
    /// Starts from an opaque white square, so the alpha left at a pixel is exactly what the mask
    /// kept: 255 inside, 0 in the corner and about half on the rim.
    /// </summary>
    [Theory]
    [InlineData(63, 64, 255)]   // the centre
    [InlineData(64, 127, 126)]  // the rim: half a pixel inside the edge
    [InlineData(0, 0, 0)]       // a corner
    [InlineData(64, 2, 255)]    // well inside
    public void TheRoundMaskKeepsTheDiscAndSoftensItsRim(int row, int column, int alpha)
    {
        var px = new byte[Portraits.PortraitSize * Portraits.PortraitSize * 4];
        Array.Fill(px, (byte)255);
        Portraits.RoundMask(px, Portraits.PortraitSize);
        // Pixels are four bytes each in row order, with alpha last: offset (row × size + column) ×
        // 4 + 3.
        Assert.Equal(alpha, px[(row * Portraits.PortraitSize + column) * 4 + 3]);
        // colour untouched
        Assert.Equal(255, px[(row * Portraits.PortraitSize + column) * 4]);
    }

    /// <summary>
    /// A null name must not throw: with no characters to mix in, the hash stays at the FNV offset
    /// basis. For "a" the byte is xored in before the multiplication, the FNV-1a order, which gives
    /// 0xE40C292C.
    /// </summary>
    [Theory]
    [InlineData(null, 2166136261u)]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0xE40C292Cu)]
    public void FriendPicturesComeFromTheFnvHashOfTheName(string? name, uint hash) =>
        Assert.Equal(hash, Portraits.FriendPictureIndex(name));

    /// <summary>
    /// The first press only arms the release for this cat and sets a deadline; a second press
    /// before the deadline carries it out, and one after it arms again.
    /// </summary>
    [Fact]
    public void ReleaseNeedsTwoPressesWithinThreeSeconds()
    {
        var (s, _, cat) = House();
        using var kit = Selected(s, cat.id!);
        kit.Click(Action(kit, "release"));
        Assert.Equal(cat.id, kit.Hud.Panels.Get<CatActions>().ReleaseConfirmCat);
        // Release is the last action in the list, hence [^1]. Spaces are removed so that the check
        // does not depend on how the label is spaced.
        Assert.Contains("Pulsaotravezparaliberarlo", kit.Hud.Panels.Get<CatActions>().CatActionList(cat, true)[^1].label.Replace(" ", ""));
        // too late: the second press arms it again
        kit.Hud.Panels.Get<CatActions>().ReleaseConfirmUntil -= CatActions.ReleaseSeconds + 0.1f;
        kit.Step();
        kit.Click(Action(kit, "release"));
        Assert.Contains(kit.State.cats, c => c.id == cat.id);
        Assert.Equal(cat.id, kit.Hud.Panels.Get<CatActions>().ReleaseConfirmCat);
        // in time: released, and the panel closes
        kit.Click(Action(kit, "release"));
        Assert.DoesNotContain(kit.State.cats, c => c.id == cat.id);
        Assert.Null(kit.Interaction.SelectedCatId);
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text.StartsWith("Bigotes fue liberado", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps CatToolRows in step with the drawing. Bag rows stop at five, so one equipped tool and
    /// seven bag keys give 1 + 5 = 6 rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(1, 7)]
    public void TheToolRowsCountedAreTheRowsDrawn(int equipped, int bagKeys)
    {
        var (s, _, cat) = House();
        for (int p = 0; p < equipped; p++) cat.tools[p] = 1;
        // Each i gives a different key: 0 to 4 take the five professions with 1, and 5 and 6
        // return to the first two with 2.
        for (int i = 0; i < bagKeys; i++) s.inventory[Bag.ToolKey((Profession)(i % 5), 1 + i / 5)] = 1;
        using var kit = Selected(s, cat.id!);
        kit.Click(Action(kit, "tools"));
        kit.Step();
        string text = kit.Text;
        // An equipped row carries "Quitar" and a bag row "Equipar", so the two counts together
        // give the rows on screen.
        int rows = CountOf(text, "Quitar") + CountOf(text, "Equipar");
        Assert.Equal(kit.Hud.Panels.Get<CatPanel>().CatToolRows(cat), rows);
        Assert.Equal(equipped + Math.Min(5, bagKeys), rows);
    }

    static int CountOf(string text, string word)
    {
        int n = 0;
        // Searching again from i + 1 always moves forward, and after a match on the last character
        // that start equals the length, which IndexOf accepts. The word must not be empty.
        for (int i = text.IndexOf(word, StringComparison.Ordinal); i >= 0; i = text.IndexOf(word, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void RefusalsToastTheirSpanishText()
    {
        var (s, _, cat) = House();
        using var kit = Selected(s, cat.id!);
        var hud = kit.Hud;
        // the rename field opens filled with the nickname; a name too long for the backend is refused
        kit.Click(Action(kit, "rename"));
        kit.Step();
        Assert.Equal("Bigotes", hud.Panels.Get<CatActions>().HouseRename);
        var panel = hud.AnchorRect("cat.panel")!.Value;
        // The panel is laid out 507 units wide, so this is the factor from its units to canvas
        // pixels.
        float k = panel.Width / 507;
        // what is typed stays in the field across passes
        kit.TypeAt(new Vector2(panel.X + 24 * k + 40, panel.Y + 634 * k + 17), "x");
        // "Bigotes" has 7 letters and the typed one makes 8; a field refilled from the nickname on
        // each pass would fall back to 7.
        Assert.Equal(8, hud.Panels.Get<CatActions>().HouseRename.Length);
        kit.Steps(3);
        Assert.Equal(8, hud.Panels.Get<CatActions>().HouseRename.Length);
        hud.Panels.Get<CatActions>().HouseRename = new string('m', 25);
        // Aims at the confirm button at the right end of the 459-unit row: 56 pixels back from
        // that end, then 22 in each direction to land inside it.
        kit.Click(new Vector2(panel.X + 24 * k + 459 * k - 56 + 22, panel.Y + 634 * k - 4 + 22));
        Assert.Null(hud.Panels.Get<CatActions>().RenameOpenFor);
        Assert.Equal("Bigotes", cat.nickname);
        Assert.Contains(kit.Toasts(), t => t.StartsWith("Máximo 20 letras", StringComparison.Ordinal));

        // petting twice: the second is refused with the wait, shown on the quick menu's button as its tooltip
        kit.Click(Action(kit, "pet"));
        // Petting sets a time in game hours, and until it passes the action stays listed but
        // disabled, with the wait as its label.
        Assert.True(cat.pettedUntil > kit.State.gameHours);
        var pet = hud.Panels.Get<CatActions>().CatActionList(cat, true).First(a => a.icon == "pet");
        Assert.False(pet.enabled);
        Assert.StartsWith("Ya lo acariciaste: otra vez en ", pet.label);
    }

    /// <summary>
    /// Actions that would change the visited house stay in the list, disabled, with the visiting
    /// text in place of their label, so the player sees the reason.
    /// </summary>
    [Fact]
    public void WhileVisitingTheControlsThatChangeTheHouseAreOffAndSayWhy()
    {
        var (s, _, _) = House();
        using var kit = new OverlayKit(s, house: true);
        var visits = kit.Game.Visits = new Visits(kit.Game, (LocalBackend)kit.Game.Backend, new SystemRandom(1));
        var friendHouse = LocalBackend.NewGame(kit.Rules, new SystemRandom(3));
        visits.VisitHouse("Lola", friendHouse);
        Assert.True(kit.Hud.Visiting);
        // Taken from kit.State after the visit has begun, not from the house built above.
        var visitor = kit.State.cats[0];
        var list = kit.Hud.Panels.Get<CatActions>().CatActionList(visitor, true);
        Assert.All(list.Where(a => a.icon is "store_album" or "sell" or "release" or "job_remove"), a =>
        {
            Assert.False(a.enabled);
            Assert.Equal(Hud.VisitingText, a.label);
        });
        // looking stays possible
        Assert.True(list.First(a => a.icon == "tools").enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASteadyPassOfACatPanelOrARoomCardAllocatesNothing(bool cat)
    {
        var (s, room, c) = House();
        HouseRig.Put(s, room, "worker_desk", 0, 0);
        HouseRig.Put(s, room, "cat_bed", 3, 0);
        c.tools[0] = 2;
        c.lastMeal = "kibble";
        using var kit = new OverlayKit(s);
        if (cat) kit.Interaction.SelectCat(c.id);
        else kit.Interaction.SelectModule(room.id);
        // Lets one-off work such as making the portrait finish first, so that only steady passes
        // are measured.
        kit.Steps(3);
        var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
        script.Then(f => f.MoveMouse(300, 700));
        Assert.Equal(0, SteadyFrames.GuiBytes(kit.App.Gui, kit.Hud.DrawGui, script));
        // Guards the zero above: a pass that drew neither panel nor card would also allocate
        // nothing.
        Assert.Contains(cat ? "Bigotes" : "Acercar(2)", kit.App.Gui.DrawList.AllText());
    }
}
