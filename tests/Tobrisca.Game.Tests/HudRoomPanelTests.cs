/*
 * Checks the card the HUD draws for a selected module: which selection wins, how connectors,
 * building sites, upgrades and needs read on it, and which icons go with the needs. A card test
 * builds a game state, wraps it in an OverlayKit, selects through the interaction object and calls
 * Step to draw the pass that the assertions read. Expected strings have no spaces because kit.Text
 * is compared in that form. State and kit share the same live objects, so a test can change a room
 * and see the result in the next pass.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class HudRoomPanelTests
{
    /// <summary>
    /// Squeezes a phrase written naturally into the form found in kit.Text: "En obra: faltan 2,5 h"
    /// becomes "Enobra:faltan2,5h".
    /// </summary>
    static string Blank(string s) => new(s.Where(ch => !char.IsWhiteSpace(ch)).ToArray());

    /// <summary>
    /// The fixed seed keeps the random draws of the new game repeatable. The room comes back with
    /// the state so that a test can furnish it before the kit is built and inspect it afterwards.
    /// </summary>
    static (GameState s, ModuleInstance room) House()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        return (s, room);
    }

    /// <summary>
    /// "Acercar(2)" is the marker of the room card here: its presence or absence after each Step
    /// tells whether the room, the station, the cat or an open window decided what was drawn.
    /// </summary>
    [Fact]
    public void ASelectedCatWinsAndAVanishedStationFallsToTheRoom()
    {
        var (s, room) = House();
        var desk = HouseRig.Put(s, room, "worker_desk", 0, 0);
        s.cats.Add(new CatInstance { id = "c1", def = HouseRig.Rules.cats[0].id, moduleId = room.id });
        using var kit = new OverlayKit(s);
        var ix = kit.Interaction;
        string caption = Blank(kit.Hud.RoomName(room));

        ix.SelectModule(room.id);
        kit.Step();
        Assert.Contains(caption, kit.Text);
        Assert.Contains("Acercar(2)", kit.Text);

        // a station of its own: its panel comes later, the room card is not drawn
        ix.SelectStation(desk.id);
        kit.Step();
        Assert.DoesNotContain("Acercar(2)", kit.Text);

        // the station sold away: the selected room shows again
        room.items.Remove(desk);
        // No new selection is made after the removal, so the card can return only if the room is
        // still selected beneath a station id that no longer resolves.
        kit.Step();
        Assert.Contains("Acercar(2)", kit.Text);

        ix.SelectCat("c1");
        kit.Step();
        Assert.DoesNotContain("Acercar(2)", kit.Text);

        // nothing while a window is open
        ix.SelectModule(room.id);
        kit.Hud.Open(HudWindow.Bag);
        kit.Step();
        Assert.DoesNotContain("Acercar(2)", kit.Text);
    }

    /// <summary>
    /// Both connectors must give the same short card, 340 high with its left edge 400 short of the
    /// canvas width, although they are added with different last arguments. Only the explanation
    /// line differs, and neither may offer an upgrade.
    /// </summary>
    [Theory]
    [InlineData("elevator", "Ascensor:seconstruyeenpareja")]
    [InlineData("stairs", "Escalera:barataylenta")]
    public void AFinishedConnectorExplainsItselfOnTheShortCard(string def, string explanation)
    {
        var (s, _) = House();
        var lift = HouseRig.Add(s, def, 4, 0, 1, def == "stairs" ? 2 : 1);
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectModule(lift.id);
        kit.Step();
        Assert.Contains(explanation, kit.Text);
        Assert.Contains("Notienegatosniestaciones", kit.Text);
        Assert.DoesNotContain("Mejorar", kit.Text);
        var card = kit.Hud.AnchorRect("room.panel");
        Assert.NotNull(card);
        Assert.Equal(340, card.Value.Height);
        Assert.Equal(kit.Hud.vw - 400, card.Value.X);
    }

    [Fact]
    public void OnlyTheFirstBuildingSiteCountsItsFreeBuilders()
    {
        var (s, room) = House();
        var first = HouseRig.Add(s, "small", 2, 0);
        var second = HouseRig.Add(s, "small", 3, 0);
        // Both sites have work left, so the order in which they were added decides which one gets
        // the builders. The 2.5 hours must be printed with a decimal comma, as "2,5".
        first.buildHoursLeft = 2.5;
        second.buildHoursLeft = 4;
        // two free benches with their cats, one busy one
        for (int i = 0; i < 3; i++)
        {
            // The benches stand at 0, 2 and 4 so that they do not share a place. The job queued on
            // the last one makes its cat busy, which leaves 3 - 1 = 2 free builders for the card
            // to count.
            var bench = HouseRig.Put(s, room, "builder_bench", i * 2, 0);
            s.cats.Add(new CatInstance { id = "b" + i, def = HouseRig.Rules.cats[0].id, moduleId = room.id, stationId = bench.id });
            if (i == 2) bench.queue.Add(new CraftJob());
        }
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectModule(first.id);
        kit.Step();
        Assert.Contains(Blank("En obra: faltan 2,5 h de trabajo"), kit.Text);
        Assert.Contains(Blank("2 constructor(es) libre(s) trabajando en ella."), kit.Text);
        kit.Interaction.SelectModule(second.id);
        kit.Step();
        Assert.Contains(Blank("Espera a que terminen la obra anterior."), kit.Text);
        Assert.DoesNotContain("constructor(es)", kit.Text);
    }

    [Fact]
    public void TheUpgradeGoesThroughTheBackendAndARefusalShowsItsReason()
    {
        var (s, room) = House();
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectModule(room.id);
        kit.Step();
        // no kits in the bag: the button is there, greyed, with the reason under it
        string reason = Rooms.CanUpgrade(kit.Rules, kit.State, room).reason!;
        // The reason is taken from the rule check itself, so the card is compared with what the
        // rules really answer and only the prefix is fixed here.
        Assert.StartsWith("Falta: ", reason);
        Assert.Contains(Blank(reason), kit.Text);
        var button = kit.TextPoint("Mejorar");
        kit.Click(button);
        Assert.Equal(0, room.upgradeHoursLeft);

        // the kits arrive through a tick of the backend: the next pass offers the upgrade
        kit.State.inventory["upgrade_kit"] = 10;
        kit.Game.Backend.Tick(0.001, null);
        kit.Step();
        Assert.DoesNotContain(Blank(reason), kit.Text);
        kit.Click(kit.TextPoint("Mejorar"));
        // Accepts an upgrade that is running or already done: level 1 with hours left gives 1 + 1
        // = 2, and level 2 with none left gives 2 + 0.
        Assert.Equal(2, room.roomLevel + (room.upgradeHoursLeft > 0 ? 1 : 0));
        Assert.Contains("Mejorandoanivel2", kit.Text);
        Assert.NotEmpty(kit.Hud.ShownToasts);
    }

    [Fact]
    public void AReplacedStateShowsInTheNextPass()
    {
        var (s, room) = House();
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectModule(room.id);
        kit.Step();
        Assert.Contains("Gatos0/", kit.Text);
        var other = LocalBackend.NewGame(kit.Rules, new SystemRandom(2));
        var copy = HouseRig.Add(other, "small", 1, 0);
        // The id is copied before the cat is created, because the cat's moduleId is read from it.
        // With equal ids a leftover selection would still find a room, so the null check below
        // proves that the selection itself was cleared.
        copy.id = room.id;
        other.cats.Add(new CatInstance { id = "x", def = kit.Rules.cats[0].id, moduleId = copy.id });
        ((LocalBackend)kit.Game.Backend).ReplaceState(other);
        kit.Step();
        // the other house's selection is not carried over, even to a room of the same id
        Assert.Null(kit.Interaction.SelectedModuleId);
        kit.Interaction.SelectModule(room.id);
        kit.Step();
        Assert.Contains("Gatos1/", kit.Text);
    }

    /// <summary>
    /// No cats need no bed, one bed covers one cat, and one bed is too few for six, so only the
    /// last case leaves places uncovered.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(6, 1)]
    public void EachNeedLineCountsItsPlaces(int cats, int beds)
    {
        var (s, room) = House();
        // Starting furniture could serve the same need, so it is removed and only the beds added
        // below count.
        room.items.Clear();
        for (int i = 0; i < beds; i++) HouseRig.Put(s, room, "cat_bed", i * 2, 0);
        for (int i = 0; i < cats; i++) s.cats.Add(new CatInstance { id = "n" + i, def = HouseRig.Rules.cats[0].id, moduleId = room.id });
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectModule(room.id);
        kit.Step();
        var report = Needs.Room(kit.Rules, kit.State, room);
        var energy = report.needs.First(n => n.need == NeedKind.Energy);
        string tail = energy.uncovered == 0 ? "OK" : "faltan" + energy.uncovered;
        Assert.Equal(cats == 6, energy.uncovered > 0);
        // A shortage is drawn inside colour tags, which stay in kit.Text, so they are cut out
        // before comparing. The numbers come from the same report the test reads, not from
        // constants.
        Assert.Contains(Blank(Needs.Label(NeedKind.Energy) + ": atiende " + energy.serves + " · ") + tail, kit.Text.Replace("<color=#b8352a>", "").Replace("</color>", ""));
    }

    [Theory]
    [InlineData(NeedKind.Energy, "item_cat_bed")]
    [InlineData(NeedKind.Toilet, "item_litter_box")]
    [InlineData(NeedKind.Hygiene, "item_bath")]
    [InlineData(NeedKind.Fun, "item_scratching_post")]
    [InlineData(NeedKind.Health, "item_first_aid_kit")]
    public void EveryNeedHasTheIconOfItsFurnitureAndEachOfThemHasAGlyph(NeedKind need, string icon)
    {
        Assert.Equal(icon, Hud.NeedIcon(need));
        using var kit = new OverlayKit();
        Assert.True(kit.Hud.HasIcon(icon));
        // The id is passed as the assertion message, so a failure names the missing glyph.
        foreach (var id in new[] { "cat", "job", "upgrade", "firstaid", "hammer", "magnifier", "roller", "check" })
            Assert.True(kit.Hud.HasIcon(id), id);
    }
}
