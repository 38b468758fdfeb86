/*
 * Checks the breeding window both as text and as a window. The text tests alter the state made by
 * `House` and read what `BreedingWindow.Make` or `RulesText` answers, with no interface involved.
 * The others put that state in an `OverlayKit`, open the window through `Hud.OpenBreeding`, step
 * frames so that it is drawn, and then click. The window's list is a snapshot for the player,
 * while the backend decides whether breeding goes ahead, so the tests look at the state after a
 * click as well as at the window.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

public class HudBreedingTests
{
    /// <summary>A new game with a female chosen cat in a room beside the lobby, the house free to build (no price to pay).</summary>
    static (GameState s, ModuleInstance room, CatInstance mother) House()
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        s.cats.Clear();
        s.freeBuild = true;
        var lobby = Navigation.Lobby(s)!;
        // The room starts where the lobby ends, on the same level, so the two touch and a cat can
        // walk between them. The partner list depends on that.
        var room = HouseRig.Add(s, "small", lobby.x + lobby.width, lobby.level);
        var mother = new CatInstance { id = "madre", def = Card(rules, Rarity.Common, 0).id, sex = Sex.Female, moduleId = room.id, nickname = "Luna" };
        // The cats were cleared above, so the mother is `s.cats[0]`; several tests take her card
        // from that index.
        s.cats.Add(mother);
        return (s, room, mother);
    }

    /// <summary>
    /// Counts from zero in number order within one rarity, and throws if the rarity has no such
    /// card.
    /// </summary>
    static CatDef Card(RulesData r, Rarity k, int i) => r.cats.Where(c => c.rarity == k).OrderBy(c => c.number).ElementAt(i);

    static BreedingWindow.Texts Texts(GameState s, string? cat = "madre", RulesData? rules = null) =>
        BreedingWindow.Make(rules ?? HouseRig.Rules, s, cat, false);

    [Fact]
    public void OnlyReachablePartnersOfTheOtherSexInARoomAreListedAndBlockedOnesAreGrey()
    {
        var rules = HouseRig.Rules;
        var (s, room, _) = House();
        var far = HouseRig.Add(s, "small", 40, 6);
        // Checks the premise first: if this room could be reached, leaving out "faraway" below
        // would prove nothing.
        Assert.DoesNotContain(far.id, Navigation.Reachable(rules, s, room));
        string lobby = Navigation.Lobby(s)!.id!;
        var common = Card(rules, Rarity.Common, 1).id;
        s.cats.Add(new CatInstance { id = "free", def = common, sex = Sex.Male, moduleId = lobby });
        s.cats.Add(new CatInstance { id = "tired", def = common, sex = Sex.Male, moduleId = room.id, tired = true });
        // Each of the next three differs from a listed partner in one respect: the sex, having no
        // room, or a room that cannot be reached. A tired male, by contrast, stays in the list but
        // cannot be picked.
        s.cats.Add(new CatInstance { id = "sister", def = common, sex = Sex.Female, moduleId = room.id });
        s.cats.Add(new CatInstance { id = "stored", def = common, sex = Sex.Male });
        s.cats.Add(new CatInstance { id = "faraway", def = common, sex = Sex.Male, moduleId = far.id });
        var t = Texts(s);
        Assert.Equal(["free", "tired"], t.partners.Select(p => p.cat.id));
        Assert.True(t.partners[0].ok);
        Assert.StartsWith("C 80% · PC 17% · R 2,7% · L 0,3% · <color=#b8352a>fallo 25%</color>", t.partners[0].detail);
        Assert.False(t.partners[1].ok);
        // For a blocked partner the grey reason takes the place of the odds, and it must be the
        // very text that the breeding rules give.
        Assert.Equal("<color=#8a7f86>" + Breeding.Blocker(rules, s, s.cats.Single(c => c.id == "tired")) + "</color>", t.partners[1].detail);
        Assert.Contains("<b>#", t.partners[0].head);
    }

    [Fact]
    public void SixtyPartnersAtMostRarestFirstThenFreeOnesThenByNumber()
    {
        var rules = HouseRig.Rules;
        var (s, room, _) = House();
        var cards = rules.cats.OrderBy(c => c.number).ToList();
        // Seventy candidates exceed the limit, and every third one is tired (24 of them), so free
        // and blocked cats are mixed before sorting.
        for (int i = 0; i < 70; i++)
            s.cats.Add(new CatInstance { id = "m" + i, def = cards[i % cards.Count].id, sex = Sex.Male, moduleId = room.id, tired = i % 3 == 0 });
        var t = Texts(s);
        Assert.Equal(BreedingWindow.MaxPartners, t.partners.Count);
        // Rebuilds the sort key so that plain ascending order is the expected one: rarity is
        // negated to put the highest first, and a tired cat counts 1 so that it follows the free
        // ones of its rarity.
        var keys = t.partners.Select(p => (rarity: -(int)rules.Cat(p.cat.def)!.rarity, blocked: p.cat.tired ? 1 : 0, number: rules.Cat(p.cat.def)!.number)).ToList();
        Assert.Equal(keys.OrderBy(k => k.rarity).ThenBy(k => k.blocked).ThenBy(k => k.number), keys);
        Assert.Equal(Rarity.Legendary, rules.Cat(t.partners[0].cat.def)!.rarity);
    }

    [Fact]
    public void TheHouseListsFivePregnanciesAndFiveKittensAndTheNoKittenLineOnlyBeforeAny()
    {
        var (s, room, _) = House();
        var def = s.cats[0].def;
        Assert.Contains(BreedingWindow.NoKittens, Texts(s).house);
        for (int i = 0; i < 6; i++)
        {
            // Six of each kind, added in turn, go one over the limit of five. The grouping checked
            // below, pregnancies first and kittens after, therefore has to come from the window
            // and not from the order of the cats.
            s.cats.Add(new CatInstance { id = "p" + i, def = def, sex = Sex.Female, moduleId = room.id, pregnancy = new Pregnancy { bornAt = s.gameHours + 2.5 } });
            s.cats.Add(new CatInstance { id = "k" + i, def = def, moduleId = room.id, growingUntil = s.gameHours + 4 });
        }
        var t = Texts(s);
        Assert.Equal(10, t.house.Count);
        Assert.All(t.house.Take(5), l => Assert.Contains("embarazada: nace en 2,5 h", l));
        Assert.All(t.house.Skip(5), l => Assert.StartsWith("· Gatito ", l));
        Assert.DoesNotContain(BreedingWindow.NoKittens, t.house);

        // nobody pregnant any more, but a kitten was born once
        s.cats.RemoveAll(c => c.pregnancy is not null || c.growingUntil > s.gameHours);
        // With no kitten in the house the count of births is what is left to tell "none now" from
        // "none yet", and a single birth is enough to drop the line.
        s.kittensBorn = 1;
        Assert.Empty(Texts(s).house);
    }

    [Fact]
    public void TheRulesParagraphReadsTheRulesAndCopesWithNoGestationAndNoFailTable()
    {
        var rules = SampleHouses.ShippedRules();
        Assert.Equal(
            "Cuesta 100 cookies y 2 comidas del cocinero (no croquetas). Puede fallar (25% entre comunes, más con padres raros): se gasta el costo y pueden reintentar en 24 h. Si sale, la madre queda embarazada 24 h (no trabaja) y luego el gatito crece 24 h; cada padre espera 7 días.",
            BreedingWindow.RulesText(rules));
        // The two edge cases together: zero hours of gestation changes the sentence to an
        // immediate birth, and an empty table has to read as 0% instead of failing on a missing
        // entry.
        rules.breeding.gestationHours = 0;
        rules.breeding.failChance = [];
        var text = BreedingWindow.RulesText(rules);
        Assert.Contains("Si sale, nace al momento y el gatito crece", text);
        Assert.Contains("Puede fallar (0% entre comunes", text);
    }

    /// <summary>
    /// Positions decide the rarity, so a short array leaves the rarer ones without a value: 45 and
    /// 35 fill C and PC, while R and L read 0%. Decimals are written with a comma.
    /// </summary>
    [Theory]
    [InlineData(new[] { 80.0, 17, 2.7, 0.3 }, "C 80% · PC 17% · R 2,7% · L 0,3%")]
    [InlineData(new[] { 45.0, 35 }, "C 45% · PC 35% · R 0% · L 0%")]
    [InlineData(new double[0], "C 0% · PC 0% · R 0% · L 0%")]
    public void OddsShowFourPercentagesAndMissingOnesAsZero(double[] odds, string text) => Assert.Equal(text, Hud.OddsText(odds));

    [Fact]
    public void WithoutAChosenCatOnlyThePromptShows()
    {
        var (s, _, _) = House();
        using var kit = new OverlayKit(s);
        // The id belongs to no cat, and the window must still open, with the prompt and without
        // the partner list.
        kit.Hud.OpenBreeding("nobody");
        kit.Steps(2);
        Assert.Contains("Eligeungatodelacasaypulsa«Criar».", kit.Text);
        Assert.DoesNotContain("Pareja", kit.Text);
    }

    // the standard frame's content at 1920 × 1080 starts at (380, 154); the partner list 404 right of it, 30 down
    static Vector2 Criar(int row) => new(380 + 404 + (1160 - 404) - 150 + 60, 154 + 30 + 58 * row + 27);

    [Fact]
    public void CriarBreedsClosesTheWindowAndFramesTheMothersRoom()
    {
        var (s, room, _) = House();
        string lobby = Navigation.Lobby(s)!.id!;
        s.cats.Add(new CatInstance { id = "padre", def = s.cats[0].def, sex = Sex.Male, moduleId = lobby });
        using var kit = new OverlayKit(s);
        // Opened from the father, so the mother is the partner in the first row. The room selected
        // afterwards must be hers and not that of the cat the window was opened for.
        kit.Hud.OpenBreeding("padre");
        kit.Steps(2);
        Assert.Contains("Luna", kit.Text);
        // Row 0 works out at (1450, 211); the next row would be 58 lower.
        kit.Click(Criar(0));
        Assert.Equal(HudWindow.None, kit.Hud.Window);
        Assert.Equal(room.id, kit.Interaction.SelectedModuleId);
        var mother = kit.State.cats.Single(c => c.id == "madre");
        // Breeding may fail by chance, and both results are accepted: she is pregnant, or she has
        // to wait before another try. Either one shows that the attempt was really made.
        Assert.True(mother.pregnancy is not null || mother.breedAgainAt > kit.State.gameHours);
    }

    [Fact]
    public void ARefusalToastsAndTheWindowStays()
    {
        var (s, _, _) = House();
        string lobby = Navigation.Lobby(s)!.id!;
        var father = new CatInstance { id = "padre", def = s.cats[0].def, sex = Sex.Male, moduleId = lobby };
        s.cats.Add(father);
        using var kit = new OverlayKit(s);
        kit.Hud.OpenBreeding("madre");
        // The list is drawn here while he is still free, so his button can be pressed after the
        // state has changed beneath it.
        kit.Steps(2);
        // he tires after the list was made: the backend has the last word
        father.tired = true;
        kit.Click(Criar(0));
        Assert.Equal(HudWindow.Breeding, kit.Hud.Window);
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text.Contains("está cansado", StringComparison.Ordinal));
        Assert.Null(kit.State.cats.Single(c => c.id == "madre").pregnancy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSceneChoiceIsAButtonOnlyForAdults(bool adult)
    {
        var (s, _, _) = House();
        s.safeBreeding = true;
        using var kit = new OverlayKit(s);
        kit.Game.Settings.Adult = adult;
        kit.Hud.OpenBreeding("madre");
        kit.Steps(2);
        if (!adult)
        {
            Assert.Contains("Escena:lacortinadelamor", kit.Text);
            // `TextPoint` asserts that the text was drawn, so its exception is the proof that the
            // button's wording is absent and the scene is a plain line.
            Assert.Throws<Xunit.Sdk.TrueException>(() => kit.TextPoint("Escena: versión"));
            return;
        }
        kit.ClickText("Escena:");
        // The state starts with `safeBreeding` true, so one click on the button must turn it
        // false, with a toast and the window still open.
        Assert.False(kit.State.safeBreeding);
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text.Contains("pícara", StringComparison.Ordinal));
        Assert.Equal(HudWindow.Breeding, kit.Hud.Window);
    }

    [Fact]
    public void TheCatPanelOpensBreedingForItsCatAndItsTwelveActionsFitThePanel()
    {
        var (s, _, _) = House();
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectCat("madre");
        kit.Steps(2);
        var panel = kit.Hud.AnchorRect("cat.panel")!.Value;
        // The list gives the icon names from which the anchors "cat.action.…" are formed. Those
        // anchors exist once the panel has been drawn, hence the steps above.
        var actions = kit.Hud.Panels.Get<CatActions>().CatActionList(s.cats[0], true);
        Assert.Equal(12, actions.Count);
        Assert.Equal("breed", actions[6].icon);
        Assert.Equal(Hud.Accent.Peach, CatActions.CatActionAccent("breed"));
        GuiRectAssert.AllInside(panel, actions.Select(a => kit.Hud.AnchorRect("cat.action." + a.icon)!.Value));
        kit.ClickAnchor("cat.action.breed");
        Assert.Equal(HudWindow.Breeding, kit.Hud.Window);
        Assert.Equal("madre", kit.Hud.Windows.Get<BreedingWindow>().breedCat);

        // another cat later: chosen afresh, its list back at the top
        var w = kit.Hud.Windows.Get<BreedingWindow>();
        w.breedScroll = new Vector2(0, 300);
        // A scroll offset left from a longer list could hide the new cat's partners, so choosing
        // another cat resets it. The id is kept even though no such cat exists here.
        kit.Hud.OpenBreeding("other");
        Assert.Equal("other", w.breedCat);
        Assert.Equal(Vector2.Zero, w.breedScroll);
    }
}

static class GuiRectAssert
{
    /// <summary>
    /// Edges may touch, since the comparisons are inclusive. An empty sequence passes, so a caller
    /// should check the count first, as the panel test does with its twelve actions.
    /// </summary>
    public static void AllInside(Engine.GuiRect outer, IEnumerable<Engine.GuiRect> inner)
    {
        foreach (var r in inner)
            Assert.True(r.X >= outer.X && r.XMax <= outer.XMax && r.Y >= outer.Y && r.YMax <= outer.YMax, r + " outside " + outer);
    }
}
