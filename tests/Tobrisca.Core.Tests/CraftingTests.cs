/*
 * Follows craft jobs and building sites from start to finish. QueueRecipe and CancelJob move
 * inputs between the bag and a station's queue, Crafting.Step advances the queued jobs by a slice
 * of hours and delivers their products, and Crafting.Construction turns the work of cats at
 * benches into progress on sites and upgrades. The progress tests call these two steps directly
 * with a slice and a morale value, and one test reaches them through the backend's Tick. The tests
 * change the desks, cats and rooms the fixtures return, which are the same objects the GameState
 * holds.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.CraftFixture;

namespace Tobrisca.Core.Tests;

public class CraftingTests
{

    // Speed of a worker with no tool: skill 1 gives speed 1.
    const double H = 0.25;

    // --- Queueing ---

    public static TheoryData<string, string, string> QueueRefusals => new()
    {
        // case, recipe, expected reason
        { "other profession beats every later check", "guiso", "Esta estación no hace eso" },
        { "unknown recipe", "armario", "Receta por descubrir en expediciones" },
        { "full queue", "viga", "La cola está llena" },
        { "short input", "tablon", "Falta Tela" },
        { "no such recipe", "nada", "No encontrado" },
        { "no such station", "tablon", "No encontrado" },
    };

    [Theory]
    [MemberData(nameof(QueueRefusals))]
    public void QueueRecipeRefusesAndChangesNothing(string why, string recipe, string reason)
    {
        var (b, s, desk, _) = StaffedDesk();
        string station = "d1";
        // The cases not listed here need no setup, because the recipe asked for is enough to be
        // refused at the untouched desk.
        switch (why)
        {
            case "other profession beats every later check":
                // A full queue and an empty bag are also grounds for refusal, so the reason
                // returned shows that the profession is checked first.
                for (int i = 0; i < 3; i++) desk.queue.Add(new CraftJob { recipe = "viga" });
                s.inventory.Clear();
                break;
            case "full queue":
                // Viga takes no inputs and needs no discovery, so the three jobs already waiting
                // are what refuses it.
                for (int i = 0; i < 3; i++) desk.queue.Add(new CraftJob { recipe = "viga" });
                break;
            case "short input": s.inventory.Remove("tela"); break;
            case "no such station": station = "nope"; break;
        }

        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.QueueRecipe(station, recipe));
        Assert.Equal(reason, result.message);
    }

    [Fact]
    public void QueueingPaysTheInputsAndSaysWhenNobodyWorksThere()
    {
        var (b, s, desk, cat) = StaffedDesk();
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.QueueRecipe("d1", "tablon"));
        Assert.Equal("En cola: Tablón", ok.message);
        Assert.Null(ok.id);
        // The desk's 3 madera and 1 tela go into the job and their keys leave the bag, whereas
        // Costs.Pay keeps a used-up key at 0.
        Assert.Empty(s.inventory);
        Assert.Equal("tablon", Assert.Single(desk.queue).recipe);

        cat.restUntil = 5; // seated but resting: not present
        // An absent worker does not stop the queueing, it only adds a hint to the message. Viga
        // can be queued with the bag empty because it needs no inputs.
        var lonely = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.QueueRecipe("d1", "viga"));
        Assert.Equal("En cola: Viga (falta un gato en la estación)", lonely.message);
        Assert.Equal(["tablon", "viga"], desk.queue.Select(j => j.recipe));
    }

    [Fact]
    public void LearnedRecipesAndAHigherLevelOpenTheQueue()
    {
        var (b, s, desk, _) = StaffedDesk(level: 4);
        s.inventory["madera"] = 10;
        Assert.Equal("Receta por descubrir en expediciones", b.QueueRecipe("d1", "armario").message);

        using (var events = new EventCounter(b))
        {
            b.DebugLearnAllRecipes();
            // All the recipes are learned under a single Changed event, not one for each.
            Assert.Equal(1, events.Changed);
        }
        Assert.True(s.knownRecipes.SetEquals(["tablon", "armario", "viga", "guiso"]));

        for (int i = 0; i < 4; i++) Assert.True(b.QueueRecipe("d1", "armario").ok); // level 4 holds four jobs
        Assert.Equal("La cola está llena", b.QueueRecipe("d1", "armario").message);
    }

    // --- Cancelling ---

    [Fact]
    public void CancellingGivesEveryInputBackWhateverTheProgress()
    {
        var (b, s, desk, _) = StaffedDesk();
        Assert.True(b.QueueRecipe("d1", "tablon").ok);
        desk.queue[0].progress = 1.98; // 99 % of 2 hours
        desk.queue.Add(new CraftJob { recipe = "viga" });

        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CancelJob("d1", 0));
        Assert.Equal("Cancelado: se devolvieron los materiales", ok.message);
        Assert.Equal(3, Bag.Count(s, "madera"));
        Assert.Equal(1, Bag.Count(s, "tela"));
        Assert.Equal("viga", Assert.Single(desk.queue).recipe);
    }

    /// <summary>Nothing came back, so the message must not claim it did.</summary>
    [Theory]
    [InlineData("gone")] // the recipe left the rules
    [InlineData("viga")] // the recipe takes no inputs
    public void CancellingAJobThatReturnsNothingDoesNotClaimItDid(string recipe)
    {
        var (b, s, desk, _) = StaffedDesk();
        // A job holds its recipe's id and the inputs are looked up in the rules, so an id that is
        // no longer there gives nothing to return.
        desk.queue.Add(new CraftJob { recipe = recipe, progress = 0.5 });
        var ok = OperationContract.AssertSuccessRaisesChangedOnce(b, x => x.CancelJob("d1", 0));
        Assert.Equal("Cancelado", ok.message);
        Assert.Empty(desk.queue);
        Assert.Equal(3, Bag.Count(s, "madera"));
    }

    [Theory]
    [InlineData("d1", -1)]
    [InlineData("d1", 1)]
    [InlineData("nope", 0)]
    public void CancellingNothingIsRefused(string station, int index)
    {
        var (b, _, desk, _) = StaffedDesk();
        // With one job in the queue, index 1 is the first past its end and −1 lies before its
        // start.
        desk.queue.Add(new CraftJob { recipe = "viga" });
        var result = OperationContract.AssertRefusalChangesNothing(b, x => x.CancelJob(station, index));
        Assert.Equal("No encontrado", result.message);
    }

    // --- Progress ---

    [Fact]
    public void ToolLevelFourAdvancesTheFirstTwoJobsByTheFullRateEach()
    {
        var (_, s, desk, cat) = StaffedDesk(level: 3);
        // Tools are indexed by the profession's number, so this one helps at worker stations and
        // not at others.
        cat.tools[(int)Profession.Worker] = 4; // skill 20
        for (int i = 0; i < 3; i++) desk.queue.Add(new CraftJob { recipe = "armario" });

        Crafting.Step(Rules(), s, H, 1, null);

        // Skill 20 gives 1 + 19/12, about 2.58. Each of the two jobs gets that whole rate, it is
        // not split between them, and the third job waits at 0.
        double rate = (1 + 19 / 12.0) * StationLevels.Speed(3) * H;
        Assert.Equal(rate, desk.queue[0].progress, 12);
        Assert.Equal(rate, desk.queue[1].progress, 12);
        Assert.Equal(0, desk.queue[2].progress);
        Assert.Equal(2, Crafting.Parallel(cat, Profession.Worker));
        Assert.Equal(1, Crafting.Parallel(null, Profession.Worker));
    }

    /// <summary>
    /// A second job opens at tool level 3 and a third at level 5, and level 9 still gives three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 3)]
    public void ParallelJobsGrowWithTheToolForTheStation(int toolLevel, int parallel)
    {
        var cat = Cat("c1", "m1");
        cat.tools[(int)Profession.Cook] = toolLevel;
        Assert.Equal(parallel, Crafting.Parallel(cat, Profession.Cook));
        // The tool belongs to the cook's trade, so at a worker station the same cat keeps to one
        // job.
        Assert.Equal(1, Crafting.Parallel(cat, Profession.Worker));
    }

    [Fact]
    public void RateCarriesBonusConditionsMoraleAndHyper()
    {
        var (_, s, desk, cat) = StaffedDesk();
        desk.queue.Add(new CraftJob { recipe = "armario" });
        desk.hyperSeconds = 10;
        cat.tired = true;        // × 0.5
        cat.pettedUntil = 99;    // × 1.1
        Crafting.Step(Rules(), s, H, 0.5, null);
        // The factors multiply: 1.1 for petting, 0.5 for tiredness, 0.5 for morale, 0.25 hours and
        // 2 for hyper, which makes 0.1375 hours of progress.
        Assert.Equal(1.1 * 0.5 * 0.5 * H * 2, desk.queue[0].progress, 12);
    }

    [Fact]
    public void FinishedJobsGoIntoTheBagWithLinesInDescendingQueuePosition()
    {
        var (_, s, desk, _) = StaffedDesk();
        s.inventory.Clear();
        desk.queue.Add(new CraftJob { recipe = "viga", progress = 0.9 });    // finishes with this slice
        // Without a tool the cat works on one job per slice. Viga takes that place, so this job
        // does not move even though viga finishes within the slice.
        desk.queue.Add(new CraftJob { recipe = "armario", progress = 1 });   // waits
        desk.queue.Add(new CraftJob { recipe = "tablon", progress = 2 });    // already done, not advanced
        desk.queue.Add(new CraftJob { recipe = "gone" });                    // dropped without a line
        var events = new List<string>();

        Crafting.Step(Rules(), s, H, 1, events);

        // The lines name the product and not the recipe, and both viga and tablon yield Tablón.
        Assert.Equal(["Listo en Escritorio: Tablón", "Listo en Escritorio: Tablón"], events);
        Assert.Equal(3, Bag.Count(s, "tablon")); // qty 2 and qty 1
        // A finished job leaves the queue from any position, so the tablon behind the waiting
        // armario was delivered too.
        var left = Assert.Single(desk.queue);
        Assert.Equal("armario", left.recipe);
        Assert.Equal(1, left.progress);
    }

    public static TheoryData<string> Stopped => new()
    {
        "power cut", "services off", "attack", "resting", "away", "no worker", "room under construction",
    };

    /// <summary>Neither a queue nor a building site moves while the house or the worker cannot work.</summary>
    [Theory]
    [MemberData(nameof(Stopped))]
    public void NothingAdvancesWhenWorkCannotHappen(string why)
    {
        var desk = Item("d1", "worker_desk");
        var bench = Item("b1", "bench");
        var room = CosyRoom("m1", "lobby", desk, bench);
        // The site lies outside the room where the cats work, so its 5 hours would fall if the
        // builder could work.
        var site = new ModuleInstance { id = "m2", def = "taller", x = 3, width = 1, height = 1, buildHoursLeft = 5 };
        var worker = Cat("c1", "m1", "d1");
        var builder = Cat("c2", "m1", "b1");
        var s = House([room, site], worker, builder);
        desk.queue.Add(new CraftJob { recipe = "armario" });
        switch (why)
        {
            case "power cut": s.powerCut = true; break;
            case "services off": s.servicesOn = false; break;
            case "attack": s.attack = new AttackState { kind = "dirt" }; break;
            case "resting": worker.restUntil = builder.restUntil = 9; break;
            case "away": worker.expedition = builder.expedition = new ExpeditionState { endsAt = 9 }; break;
            case "no worker": s.cats.Clear(); break;
            // Here the cats' own room is the unfinished one and the other site is done, so a bench
            // inside a site must not build that site.
            case "room under construction": room.buildHoursLeft = 1; site.buildHoursLeft = 0; break;
        }

        Crafting.Step(Rules(), s, H, 1, null);
        Crafting.Construction(Rules(), s, H, 1, null);

        Assert.Equal(0, desk.queue[0].progress);
        // Picks whichever room still has hours left: the cats' own room, at 1, in the last case
        // and the separate site, at 5, in the others.
        Assert.Equal(why == "room under construction" ? 1 : 5, (room.buildHoursLeft > 0 ? room : site).buildHoursLeft);
    }

    // --- Job hours ---

    [Theory]
    [InlineData(0, 0.5)]
    [InlineData(1, 0.5)]
    [InlineData(3, 0.75)]
    [InlineData(4, 1)]
    [InlineData(6, 1)]
    public void EarlyBandsShortenJobsOfAYoungHouse(int finishedRooms, double factor)
    {
        // The bands are written into the fixture's JSON by text replacement, so the searched text
        // must match exactly or the rules stay as they were. A band holds while the finished rooms
        // are below its number: 3 rooms are past the first band and get 0.75 from the second, and
        // 4 rooms get the full hours.
        var r = RulesLoader.Parse(RulesJson.Replace("\"economy\": {",
            "\"economy\": { \"earlyCraft\": [ { \"rooms\": 2, \"factor\": 0.5 }, { \"rooms\": 4, \"factor\": 0.75 } ],"), CatsJson);
        // The lobby, the stairs and the unfinished taller must not count. If they did, 3 finished
        // rooms would become 6 and the factor 1 instead of 0.75.
        var rooms = new List<ModuleInstance>
        {
            new() { id = "lobby", def = "lobby" },
            new() { id = "st", def = "stairs" },
            new() { id = "site", def = "taller", buildHoursLeft = 3 },
        };
        for (int i = 0; i < finishedRooms; i++) rooms.Add(new ModuleInstance { id = "r" + i, def = "salon" });
        var s = House(rooms);
        // Armario takes 4 hours before the factor, so three finished rooms bring it down to 3.
        Assert.Equal(4 * factor, Crafting.JobHours(r, s, r.Recipe("armario")!), 12);
    }

    // --- Construction ---

    static (GameState s, ModuleInstance first, ModuleInstance second, ItemInstance bench) Sites()
    {
        // One builder works in a cosy room, which at full morale gives power 1, so each site's
        // single hour lasts four slices.
        var bench = Item("b1", "bench");
        var home = CosyRoom("m1", "lobby", bench);
        var first = new ModuleInstance { id = "m2", def = "taller", x = 3, width = 1, height = 1, buildHoursLeft = 1 };
        var second = new ModuleInstance { id = "m3", def = "salon", x = 4, width = 1, height = 1, buildHoursLeft = 1 };
        return (House([home, first, second], Cat("c1", "m1", "b1")), first, second, bench);
    }

    [Fact]
    public void BuildersWorkOneSiteAtATimeAndAnnounceIt()
    {
        var (s, first, second, _) = Sites();
        var events = new List<string>();
        // Four slices of 0.25 use up the first site's hour exactly. The second site is untouched
        // until the fifth slice, which leaves it at 0.75.
        for (int i = 0; i < 4; i++) Crafting.Construction(Rules(), s, H, 1, events);

        Assert.Equal(0, first.buildHoursLeft);
        Assert.Equal(1, second.buildHoursLeft);
        Assert.Equal(["Taller terminado"], events);

        Crafting.Construction(Rules(), s, H, 1, events);
        Assert.Equal(0.75, second.buildHoursLeft, 12);
    }

    [Fact]
    public void AnUpgradeAdvancesOnlyWhenNothingIsUnderConstruction()
    {
        var (s, first, second, _) = Sites();
        first.buildHoursLeft = 0;
        first.upgradeHoursLeft = 0.4;
        // Exactly one slice of work, so the site is finished by the first call and the upgrade
        // gets its turn in the second.
        second.buildHoursLeft = H;
        var events = new List<string>();

        Crafting.Construction(Rules(), s, H, 1, events);
        Assert.Equal(0.4, first.upgradeHoursLeft); // the site comes first, the upgrade waits

        Crafting.Construction(Rules(), s, H, 1, events);
        Assert.Equal(1, first.roomLevel);
        // The upgrade went from 0.4 to 0.15 in the slice before. This one would pass zero, so the
        // hours stop at 0 and the level rises from 1 to 2.
        Crafting.Construction(Rules(), s, H, 1, events);
        Assert.Equal(0, first.upgradeHoursLeft);
        Assert.Equal(2, first.roomLevel);
        Assert.Equal(["Salón terminado", "Taller sube a nivel 2"], events);
    }

    [Fact]
    public void ABuilderWithQueuedCraftsBuildsNothingWhileOthersDo()
    {
        var (s, first, _, bench) = Sites();
        var idle = Item("b2", "bench", level: 1);
        s.modules[0].items.Add(idle);
        s.cats.Add(Cat("c2", "m1", "b2"));
        s.modules.Add(new ModuleInstance { id = "m9", def = "nowhere", x = 5, buildHoursLeft = 0 });
        // Any queued job keeps a builder from building, even one whose recipe the rules do not
        // know.
        bench.queue.Add(new CraftJob { recipe = "gone" });

        Crafting.Construction(Rules(), s, H, 1, null);
        Assert.Equal(1 - H, first.buildHoursLeft, 12); // only the idle bench worked

        idle.hyperSeconds = 5; // hyper doubles a builder too
        Crafting.Construction(Rules(), s, H, 1, null);
        // The first call took one slice and the second, doubled by hyper, took two, so a quarter
        // of an hour is left.
        Assert.Equal(1 - 3 * H, first.buildHoursLeft, 12);
    }

    [Fact]
    public void BuilderPowerFollowsMoraleRoomNeedsAndTheStationLevel()
    {
        var (s, first, _, bench) = Sites();
        bench.level = 6; // speed 1.4
        Crafting.Construction(Rules(), s, H, 0.5, null);
        // Morale 0.5 × speed 1.4 × 0.25 hours is 0.175, so the site stands at 0.825.
        Assert.Equal(1 - 0.5 * 1.4 * H, first.buildHoursLeft, 12);

        // Move the builder's bench into a bare room: four uncovered needs leave 0.6.
        var bare = new ModuleInstance { id = "m4", def = "salon", x = 5, width = 1, height = 1 };
        s.modules[0].items.Remove(bench);
        bare.items.Add(bench);
        s.modules.Add(bare);
        s.cats[0].moduleId = "m4";
        double before = first.buildHoursLeft;
        Crafting.Construction(Rules(), s, H, 1, null);
        // With full morale the bare room's 0.6 takes over: 0.6 × 1.4 × 0.25 is 0.21, which brings
        // 0.825 down to 0.615.
        Assert.Equal(before - 0.6 * 1.4 * H, first.buildHoursLeft, 12);
    }

    [Fact]
    public void ARoomWithoutDefinitionIsAnnouncedAsModulo()
    {
        var (s, first, second, _) = Sites();
        first.def = "gone";
        // Closing the second site leaves a single one, so the only line expected is the one for
        // the nameless room.
        second.buildHoursLeft = 0;
        var events = new List<string>();
        for (int i = 0; i < 4; i++) Crafting.Construction(Rules(), s, H, 1, events);
        Assert.Equal(["Módulo terminado"], events);
    }

    [Fact]
    public void TheTickCarriesCraftAndConstructionLines()
    {
        var (s, _, second, bench) = Sites();
        second.buildHoursLeft = 0;
        var desk = Item("d1", "worker_desk");
        s.modules[0].items.Add(desk);
        s.cats.Add(Cat("c2", "m1", "d1"));
        // Viga and the first site each need one hour at speed 1, so a tick of one hour finishes
        // both.
        desk.queue.Add(new CraftJob { recipe = "viga" });
        var b = Backend(s);
        var events = new List<string>();
        using var counter = new EventCounter(b);

        b.Tick(1, events);

        // Craft lines come before construction lines within a tick, and the two results together
        // raise Changed once.
        Assert.Equal(["Listo en Escritorio: Tablón", "Taller terminado"], events);
        Assert.Equal(1, counter.Changed);
    }

    // --- Queries ---

    [Fact]
    public void SlowReasonsNamesOnlyWhatHoldsTheWorkerBack()
    {
        var (_, s, _, cat) = StaffedDesk();
        var cosy = s.modules[0];
        Assert.Equal(SlowCause.None, Crafting.SlowReasons(Rules(), s, cosy, cat));
        // With no room given there are no needs to judge, so the room is not blamed.
        Assert.Equal(SlowCause.None, Crafting.SlowReasons(Rules(), s, null, cat));

        var bare = new ModuleInstance { id = "m2", def = "salon" };
        s.modules.Add(bare);
        cat.moduleId = "m2"; // four uncovered needs: 0.6
        Assert.Equal(SlowCause.Room, Crafting.SlowReasons(Rules(), s, bare, cat));

        cat.tired = true;
        cat.hygiene = 0.1;
        s.dirt.Add(new DirtSpot { id = "x", moduleId = "m2" }); // cleanliness 0.9: morale 0.5
        // The causes are flags joined with |, so one result names all that apply at the same time.
        Assert.Equal(SlowCause.Tired | SlowCause.Dirty | SlowCause.Room | SlowCause.House,
            Crafting.SlowReasons(Rules(), s, bare, cat));
    }

    [Fact]
    public void RecipesListAndIngredientsRead()
    {
        var r = Rules();
        // The list depends on the station's profession alone. Armario appears although it has to
        // be discovered first, while guiso is left out because it is not worker's work.
        Assert.Equal(["viga", "armario", "tablon"], Crafting.ForStation(r, Profession.Worker).Select(rc => rc.id));
        Assert.Equal("3 Madera + 1 Tela", Crafting.Ingredients(r, r.Recipe("tablon")!));
        Assert.Equal("", Crafting.Ingredients(r, r.Recipe("viga")!));
    }

    [Fact]
    public void HandCookingChecksThenFinishesTheHeadJob()
    {
        var stove = Item("k1", "stove");
        var desk = Item("d1", "worker_desk");
        var cook = Cat("c1", "m1", "k1");
        var s = House([CosyRoom("m1", "lobby", stove, desk)], cook);
        var r = Rules();

        Assert.Equal("Solo en la cocina", Crafting.CanCookByHand(r, s, desk).reason);
        // A missing station gets the same answer as one that is not a stove.
        Assert.Equal("Solo en la cocina", Crafting.CanCookByHand(r, s, null).reason);
        Assert.Equal("No hay nada en la cola", Crafting.CanCookByHand(r, s, stove).reason);
        stove.queue.Add(new CraftJob { recipe = "guiso" });
        stove.queue.Add(new CraftJob { recipe = "gone" });
        // An injured cook counts as absent. The answers above also show the order of the checks:
        // the station, then its queue, then the cook.
        cook.injuredUntil = 3;
        Assert.Equal("Hace falta un cocinero en la cocina", Crafting.CanCookByHand(r, s, stove).reason);
        cook.injuredUntil = 0;
        Assert.True(Crafting.CanCookByHand(r, s, stove).ok);

        // The job has made no progress, yet it is completed outright: the product goes into the
        // bag and its name is returned.
        Assert.Equal("Sardina", Crafting.FinishFirst(r, s, stove));
        Assert.Equal(1, Bag.Count(s, "sardina"));
        // A job with an unknown recipe yields nothing but is still removed, so it cannot block the
        // head of the queue.
        Assert.Equal("Nada", Crafting.FinishFirst(r, s, stove));
        Assert.Empty(stove.queue);
    }
}
