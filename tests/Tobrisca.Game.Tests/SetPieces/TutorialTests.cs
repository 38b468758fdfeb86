/*
 * Checks the tutorial step by step on a booted game whose pack scene is replaced by a stub.
 * TutorialRig boots the game through a ShellHarness, puts StubPackStage in as the tutorial's stage
 * and offers shortcuts that change the state directly. A test usually jumps to a step with At,
 * changes the house, runs frames and looks at the step, the clock, the bag or the toasts. Gifts
 * stay on show until the test cuts them. Tests of resuming save the game and boot again on the
 * same folder.
 */
using Tobrisca.Core;
using Tobrisca.Engine;
using Step = Tobrisca.Game.Tutorial.Step;

namespace Tobrisca.Game.Tests;

/// <summary>A pack scene that shows a gift until the test cuts it.</summary>
sealed class StubPackStage : Tutorial.IGiftStage
{
    /// <summary>
    /// Set by Show and cleared by the test; clearing it is what the tutorial takes for the end of
    /// the cut.
    /// </summary>
    public bool Active { get; set; }
    public readonly List<(PackResult result, CatInstance cat)> Shown = [];

    public void Show(PackResult result, CatInstance cat)
    {
        Shown.Add((result, cat));
        Active = true;
    }
}

/// <summary>A booted game on the shipped rules, 0.25 s a frame, with the tutorial begun on a fresh house and a stub pack scene.</summary>
sealed class TutorialRig : IDisposable
{
    public readonly ShellHarness H;
    /// <summary>
    /// Filled by Boot, which the constructor calls, and replaced at each further boot.
    /// </summary>
    public GameContext G = null!;
    public readonly StubPackStage Stage = new();

    public TutorialRig(ShellHarness? harness = null, string[]? args = null)
    {
        H = harness ?? new ShellHarness();
        Boot(args);
    }

    /// <summary>Boots again on the harness's folder (its save, when there is one), the stub in place.</summary>
    public void Boot(string[]? args = null)
    {
        // Forgets the gifts of the earlier run, so after a second boot Shown holds only what that
        // boot has shown.
        Stage.Active = false;
        Stage.Shown.Clear();
        G = H.Boot(args);
        // Has to follow each boot, since the tutorial belongs to the new game. With a null stage
        // the gifts open in the game's own pack scene.
        G.Tutorial.Stage = Stage;
    }

    /// <summary>
    /// These read through G each time, so they follow a reboot. A state or cat kept in a local
    /// across Boot belongs to the old game.
    /// </summary>
    public Tutorial T => G.Tutorial;
    public GameState S => G.State;
    public IGameBackend B => G.Backend;
    public ModuleInstance Lobby => Navigation.Lobby(S)!;
    public Step Now => T.Current;

    public void Frames(int n = 1) => H.App!.Host.RunFrames(n);

    /// <summary>Runs frames until the condition holds, at most that many.</summary>
    public void Until(Func<bool> done, int most = 400)
    {
        // At a quarter second a frame, the default limit is 100 seconds.
        for (int i = 0; i < most && !done(); i++) Frames();
        Assert.True(done(), "waited " + most + " frames at step " + Now);
    }

    /// <summary>The player cuts the shown pack: the run ends.</summary>
    public void Cut()
    {
        // Gives the gift up to 2 seconds to appear. The frame before the stage is cleared lets the
        // tutorial see the pack on show, and the one after lets it see the end, so the step may
        // have moved on when Cut returns.
        Until(() => Stage.Active, 8);
        Frames();
        Stage.Active = false;
        Frames();
    }

    /// <summary>Moves the tutorial to a step as the backend does, then lets its entry run.</summary>
    public void At(Step step)
    {
        // The frame that enters a step may also finish it: with a cat already in a room,
        // At(Step.Summon) ends on AssignWorker.
        B.SetTutorial((int)step);
        Frames();
    }

    public ItemInstance AddStation(string def, ModuleInstance? room = null)
    {
        // Put straight into the room's list, without a placement check or a grid square.
        var item = new ItemInstance { id = S.NewId("i"), def = def };
        (room ?? Lobby).items.Add(item);
        return item;
    }

    public CatInstance AddCat(string? stationId = null, ModuleInstance? room = null)
    {
        // Puts the cat in the given room, or the lobby, whatever room its station is in. A cat
        // that should still be in the book has to be made without this.
        var cat = new CatInstance { id = S.NewId("c"), def = G.Rules.cats[0].id, moduleId = (room ?? Lobby).id, stationId = stationId };
        S.cats.Add(cat);
        return cat;
    }

    public ModuleInstance AddRoom(int x, double buildHours = 0)
    {
        // Adds a ground-floor room without asking whether the plot has space there. With build
        // hours left it is a building site, which the steps do not count as a room.
        var m = new ModuleInstance { id = S.NewId("m"), def = "small", x = x, level = 0, width = 2, height = 1, buildHoursLeft = buildHours };
        S.modules.Add(m);
        return m;
    }

    public int Bag(string key) => Core.Bag.Count(S, key);

    /// <summary>
    /// Looks at the toasts on screen now, so one not yet shown or already gone gives false.
    /// </summary>
    public bool Toasted(string start) => G.Hud.ShownToasts.Any(t => t.Text.StartsWith(start, StringComparison.Ordinal));

    public void Dispose() => H.Dispose();
}

public class TutorialTests
{
    [Fact]
    public void AFreshHouseBeginsAtTheWelcomeWithItsTextAndTheButtonMovesOnOnlyWhenFree()
    {
        using var r = new TutorialRig();
        Assert.True(r.T.Active);
        Assert.Equal((Step.Welcome, 1, 23), (r.Now, r.T.StepNumber, r.T.StepCount));
        Assert.Equal(("Bienvenido a la mansión", "Empezar"), (r.T.Title, r.T.Button));
        Assert.Empty(r.S.cats);
        Assert.False(r.S.autoAssign);
        // the welcome waits for its button
        r.Frames(8);
        Assert.Equal(Step.Welcome, r.Now);
        r.T.Next();
        r.Frames();
        Assert.Equal(Step.Gift1, r.Now);
        Assert.True(r.T.Busy);
        Assert.Null(r.T.Button);
        // a busy step ignores the button
        r.T.Next();
        Assert.Equal(Step.Gift1, r.Now);
    }

    [Fact]
    public void TheButtonAtTheEndEndsTheTutorialWithItsToastAndTheHouseRunsByItselfAgain()
    {
        using var r = new TutorialRig();
        r.At(Step.Done);
        Assert.Equal(("¡Listo!", "¡A jugar!", 23), (r.T.Title, r.T.Button, r.T.StepNumber));
        r.Frames(4);
        Assert.Equal(Step.Done, r.Now);
        r.T.Next();
        Assert.Equal(-1, r.S.tutorial);
        Assert.False(r.T.Active);
        Assert.True(r.S.autoAssign && r.S.autoKibble);
        Assert.True(r.Toasted("¡A jugar!"));
    }

    /// <summary>
    /// Each row names a step, a change to the house and whether the step is then done. The gift
    /// rows are false even in a full house, because those steps are ended by their routine and not
    /// by this test.
    /// </summary>
    [Theory]
    [InlineData(Step.Welcome, "a cat at every station", false)]
    [InlineData(Step.Gift1, "a cat in a room", false)]
    [InlineData(Step.Gift3, "a cat at every station", false)]
    [InlineData(Step.Summon, "nothing", false)]
    [InlineData(Step.Summon, "a cat in the book", false)]
    [InlineData(Step.Summon, "a cat in a room", true)]
    [InlineData(Step.AssignWorker, "a cat in a room", false)]
    [InlineData(Step.AssignWorker, "a worker", true)]
    [InlineData(Step.AssignWorker, "a worker whose desk is gone", false)]
    [InlineData(Step.Exploit, "a worker", false)]
    [InlineData(Step.Exploit, "a boosted desk", true)]
    [InlineData(Step.CollectJar, "no worker desk", true)]
    [InlineData(Step.CollectJar, "a jar never full", false)]
    [InlineData(Step.CollectJar, "a full jar", false)]
    [InlineData(Step.CollectJar, "a full jar collected", true)]
    [InlineData(Step.AssignRecycler, "a worker", false)]
    [InlineData(Step.AssignRecycler, "a recycler", true)]
    [InlineData(Step.CleanDirt, "dirt", false)]
    [InlineData(Step.CleanDirt, "nothing", true)]
    [InlineData(Step.Expand, "a building site", false)]
    [InlineData(Step.Expand, "a stair", false)]
    [InlineData(Step.Expand, "a second room", true)]
    [InlineData(Step.PlaceBench, "a bench without a cat", false)]
    [InlineData(Step.PlaceBench, "a builder", true)]
    [InlineData(Step.CraftTool, "nothing", false)]
    [InlineData(Step.CraftTool, "gloves in the bag", true)]
    [InlineData(Step.CraftTool, "a cat wearing gloves", true)]
    [InlineData(Step.CraftTool, "a bench at work", false)]
    [InlineData(Step.PlaceKitchen, "a builder", false)]
    [InlineData(Step.PlaceKitchen, "a cook", true)]
    [InlineData(Step.BuyFood, "nothing", false)]
    [InlineData(Step.BuyFood, "food in a feeder", true)]
    [InlineData(Step.CookBuff, "nothing", false)]
    [InlineData(Step.CookBuff, "a dish cooking", false)]
    [InlineData(Step.CookBuff, "a dish cooked", true)]
    [InlineData(Step.Gift5, "a cat at every station", false)]
    [InlineData(Step.SecondRoom, "a second room", false)]
    [InlineData(Step.SecondRoom, "a third room", true)]
    [InlineData(Step.PlaceExplorer, "a recycler", false)]
    [InlineData(Step.PlaceExplorer, "an explorer", true)]
    [InlineData(Step.Expedition, "an explorer", false)]
    [InlineData(Step.Expedition, "an explorer away", true)]
    [InlineData(Step.BuyPack, "nothing", false)]
    [InlineData(Step.BuyPack, "a pack opened", true)]
    [InlineData(Step.BuyPack, "a pack opened and on show", false)]
    [InlineData(Step.Done, "a cat at every station", false)]
    public void EachStepIsDoneWhenItsTestHolds(Step step, string house, bool done)
    {
        using var r = new TutorialRig();
        // Entered before the house is changed, since the entry takes the counts that later values
        // are compared with: a pack opened after it is one more than the baseline.
        r.At(step);
        // the gift routines hold their step; this looks at the test alone
        r.T.Stage = null;
        var s = r.S;
        var lobby = r.Lobby;
        var desk = lobby.items.First(i => i.def == "worker_desk");
        switch (house)
        {
            case "a cat in the book": s.cats.Add(new CatInstance { id = s.NewId("c"), def = r.G.Rules.cats[0].id }); break;
            case "a cat in a room": r.AddCat(); break;
            case "a worker": r.AddCat(desk.id); break;
            // The cat keeps the id of a station that no longer exists, so having a stationId is
            // not enough to be a worker.
            case "a worker whose desk is gone": r.AddCat(desk.id); lobby.items.Remove(desk); break;
            case "a boosted desk": r.AddCat(desk.id); desk.hyperSeconds = 3; break;
            case "no worker desk": lobby.items.Remove(desk); break;
            case "a jar never full": desk.jar = 0.6; break;
            case "a full jar": desk.jar = 4; break;
            // Two looks are needed: the first, at the full jar, says not done but remembers it,
            // and the second finds it emptied. An empty jar never seen full does not count.
            case "a full jar collected":
                desk.jar = 4;
                Assert.False(r.T.Done(step));
                desk.jar = 0;
                break;
            case "a recycler": r.AddCat(lobby.items.First(i => i.def == "recycler").id); break;
            case "dirt": r.B.AddDirt(lobby.id!, 2); break;
            // Entering CleanDirt dirties a clean lobby, so the spots have to be cleared for that
            // row; the other rows are not touched by it.
            case "nothing": s.dirt.Clear(); break;
            case "a building site": r.AddRoom(0, buildHours: 2); break;
            case "a stair": s.modules.Add(new ModuleInstance { id = s.NewId("m"), def = "stairs", x = 0, width = 1, height = 2 }); break;
            case "a second room": r.AddRoom(0); break;
            case "a third room": r.AddRoom(0); r.AddRoom(2); break;
            case "a bench without a cat": r.AddStation("builder_bench"); break;
            case "a builder": r.AddCat(r.AddStation("builder_bench").id); break;
            case "gloves in the bag": s.inventory["tool_worker_1"] = 1; break;
            // The first tool slot at level 1 counts the same as the gloves in the bag.
            case "a cat wearing gloves": r.AddCat().tools[0] = 1; break;
            case "a bench at work":
                r.AddStation("builder_bench").queue.Add(new CraftJob { recipe = "r_tool_worker_1" });
                break;
            case "a cook": r.AddCat(r.AddStation("kitchen").id); break;
            case "food in a feeder": Pantry.Feeders(r.G.Rules, s).First().servings++; break;
            case "a dish cooking":
            case "a dish cooked":
            {
                var kitchen = r.AddStation("kitchen");
                kitchen.queue.Add(new CraftJob { recipe = "r_grilled_fish" });
                if (house == "a dish cooked")
                {
                    // This look makes the step notice the dish in the queue. Once the queue is
                    // empty again, the dish counts as cooked.
                    Assert.False(r.T.Done(step));
                    kitchen.queue.Clear();
                }
                break;
            }
            case "an explorer": r.AddCat(r.AddStation("explorer_table").id); break;
            case "an explorer away": r.AddCat(r.AddStation("explorer_table").id).expedition = new ExpeditionState { level = 1, endsAt = s.gameHours + 1 }; break;
            case "a pack opened": s.packsOpened++; break;
            // The count has gone up, but the step waits until the pack is off the screen.
            case "a pack opened and on show": s.packsOpened++; r.T.Stage = r.Stage; r.Stage.Active = true; break;
            case "a cat at every station":
                foreach (var i in lobby.items.ToList()) if (r.G.Rules.ItemOf(i)?.kind == ItemKind.Station) r.AddCat(i.id);
                break;
        }
        Assert.Equal(done, r.T.Done(step));
    }

    [Fact]
    public void TheDirtStepAddsEightSpotsToTheLobbyOnlyInACleanHouseAndTheBaselinesAreTakenOnEntry()
    {
        using var r = new TutorialRig();
        r.S.dirt.Clear();
        r.At(Step.CleanDirt);
        Assert.Equal(8, r.S.dirt.Count);
        Assert.All(r.S.dirt, d => Assert.Equal(r.Lobby.id, d.moduleId));

        r.B.SetTutorial(-1);
        // Leaves one spot of the eight. The house is then not clean, so entering the step again
        // adds none.
        r.S.dirt.RemoveRange(1, 7);
        r.At(Step.CleanDirt);
        Assert.Single(r.S.dirt);
        r.B.CleanSpot(r.S.dirt[0].id!);
        r.Frames();
        Assert.Equal(Step.Gift3, r.Now);

        r.At(Step.BuyFood);
        Assert.Equal(Pantry.Total(r.S), r.T.baseline);
        r.S.packsOpened = 3;
        r.At(Step.BuyPack);
        Assert.Equal(3, r.T.baseline);
    }

    [Fact]
    public void EachStepFramesItsRoomSelectedTheGiftsSelectNothingAndTheBuildStepsTheWholeHouse()
    {
        using var r = new TutorialRig();
        var lobby = r.Lobby;
        // The building site lies between the two finished rooms in the order of the list, and no
        // step may frame it.
        var first = r.AddRoom(lobby.x + 1);
        r.AddRoom(lobby.x - 2, buildHours: 3);
        var last = r.AddRoom(lobby.x + 3);
        var feeder = Pantry.Feeders(r.G.Rules, r.S).First();
        var feederRoom = PlotLogic.FindItemModule(r.S, feeder.id, out _)!;
        // A null stands for the whole house instead of one room.
        var expected = new Dictionary<Step, string?>
        {
            [Step.Welcome] = lobby.id, [Step.Summon] = lobby.id, [Step.CleanDirt] = lobby.id, [Step.Gift3] = first.id,
            [Step.Expand] = null, [Step.PlaceBench] = first.id, [Step.BuyFood] = feederRoom.id, [Step.Gift5] = first.id,
            [Step.SecondRoom] = null, [Step.PlaceExplorer] = last.id, [Step.Done] = last.id,
        };
        foreach (var (step, room) in expected) Assert.True(room == r.T.FocusRoomOf(step), step + " frames " + r.T.FocusRoomOf(step));

        var ix = r.G.Interaction;
        foreach (var step in new[] { Step.PlaceBench, Step.Gift4, Step.Expand, Step.AssignWorker, Step.Gift1 })
        {
            // Another room is selected first, so a null afterwards shows that Focus cleared the
            // selection, and not that there was none.
            ix.SelectModule(last.id);
            r.T.Focus(step);
            string? selected = step switch { Step.PlaceBench => first.id, Step.AssignWorker => lobby.id, _ => null };
            Assert.True(selected == ix.SelectedModuleId, step + " selects " + ix.SelectedModuleId);
        }
    }

    [Fact]
    public void WithACatAlreadyInTheHouseTheSummonStepIsDoneInTheFrameItIsEntered()
    {
        using var r = new TutorialRig();
        r.AddCat();
        r.At(Step.Summon);
        Assert.Equal(Step.AssignWorker, r.Now);
    }

    [Fact]
    public void InDemoModeTheTutorialStandsStillUntilTheDemoRunnerLetsItRun()
    {
        using var r = new TutorialRig(args: ["-tobriscaDemo"]);
        r.T.Begin();
        r.AddCat();
        r.At(Step.Summon);
        r.Frames(4);
        Assert.Equal(Step.Summon, r.Now);
        // -1 says that no step has been entered: the step number was set, but the tutorial did
        // nothing with it in four frames.
        Assert.Equal(-1, r.T.entered);
        r.T.DemoRun = true;
        r.Frames();
        Assert.Equal(Step.AssignWorker, r.Now);
    }

    [Fact]
    public void AGiftCutFromItsPackGoesToTheBookAndTheStepMovesOnAfterTheCut()
    {
        using var r = new TutorialRig();
        r.T.Next();
        r.Frames();
        // The gift is rolled and in the state before its pack is cut; the pack only shows it.
        var (result, cat) = Assert.Single(r.Stage.Shown);
        Assert.Same(r.S.cats.Single(), cat);
        Assert.Equal((cat.def, cat.sex), (result.cat.id, result.sex));
        Assert.Null(cat.moduleId);
        Assert.Contains(r.G.Rules.Cat(cat.def)!.number, r.T.ModelNumbers());
        // A second and a half with the pack uncut: the step does not move on by time.
        r.Frames(6);
        Assert.Equal(Step.Gift1, r.Now);
        r.Cut();
        Assert.Equal(Step.Summon, r.Now);
        Assert.Single(r.S.cats);
    }

    [Fact]
    public void TheGameGiftIsOpenedInThePackSceneAndTheStepWaitsForTheCutAndTheClose()
    {
        using var r = new TutorialRig();
        // Without the stub the gift goes to the game's pack scene, which this test plays through.
        r.T.Stage = null;
        var packs = r.G.Packs;
        r.T.Next();
        r.Frames();
        Assert.True(packs.Active);
        Assert.Same(r.S.cats.Single(), packs.Rolled);
        Assert.Equal(r.S.cats[0].def, packs.Roll!.cat.id);
        bool cut = false;
        for (int i = 0; i < 400 && packs.Active; i++)
        {
            Assert.Equal(Step.Gift1, r.Now);
            if (packs.Current == PackOpening.Phase.Cut)
            {
                var (a, b) = packs.DemoCutLine;
                // Leads the pointer a tenth of the line ahead of the cut: at a progress of 0.3 it
                // stands 0.4 of the way from a to b. The Math.Min keeps it on the line at the end.
                packs.DemoMouse = a + (b - a) * Math.Min(packs.Progress + 0.1f, 1);
                cut = true;
            }
            else packs.DemoMouse = null;
            if (packs.WaitingClose) packs.Click();
            r.Frames();
        }
        Assert.True(cut);
        Assert.False(packs.Active);
        r.Frames();
        Assert.Equal(Step.Summon, r.Now);
        Assert.Single(r.S.cats);
    }

    [Fact]
    public void AGiftStepResumedWithItsCatGivenGivesNoSecondCat()
    {
        using var r = new TutorialRig();
        r.T.Next();
        r.Frames();
        Assert.Single(r.S.cats);
        // Saved with the cat given and its pack still uncut, the moment at which a restart could
        // give it twice.
        Assert.True(r.G.Saves.Save());
        r.Boot();
        Assert.Equal((Step.Gift1, 1), (r.Now, r.S.cats.Count));
        // The saved mark that this gift has been given; with it the resumed step shows no pack and
        // moves on.
        Assert.NotNull(r.S.tutorialCat);
        r.Frames(2);
        Assert.Empty(r.Stage.Shown);
        Assert.Single(r.S.cats);
        Assert.Equal(Step.Summon, r.Now);
    }

    [Fact]
    public void AGameSavedOnTheJarStepResumesThereAndFastForwardsAgain()
    {
        using var r = new TutorialRig();
        r.At(Step.CollectJar);
        Assert.Equal(2880f, r.G.Clock.timeScale);
        Assert.Equal(Tutorial.JarLapse, r.T.Lapse);
        r.Frames(4);
        Assert.True(r.G.Saves.Save());
        r.Boot();
        // The raised speed is not carried over by the save: the clock starts at 1, and the first
        // frame enters the step and raises it again.
        Assert.Equal(1f, r.G.Clock.timeScale);
        double start = r.S.gameHours;
        r.Frames();
        Assert.Equal(Step.CollectJar, r.Now);
        Assert.Equal((2880f, true), (r.G.Clock.timeScale, r.T.Busy));
        r.Until(() => !r.T.Busy, 40);
        Assert.Equal(1f, r.G.Clock.timeScale);
        Assert.Null(r.T.Lapse);
        // The second run gives its full four hours, counted from the loaded hour.
        Assert.InRange(r.S.gameHours - start, 3.99, 4.01);
    }

    [Fact]
    public void AHouseLoadedInPlayOnTheSameStepEntersItAgain()
    {
        using var r = new TutorialRig();
        r.At(Step.CollectJar);
        Assert.True(r.G.Saves.Save());
        // Lets the first fast-forward end, so the one checked below can only come from entering
        // the step again.
        r.Until(() => !r.T.Busy, 40);
        r.G.Clock.timeScale = 1;
        // The loaded house is on the step the tutorial is already on. Comparing step numbers would
        // show no change, yet the step has to be entered anew.
        r.G.Houses.LoadHouse(LocalBackend.Deserialize(File.ReadAllText(r.H.SavePath), r.G.Rules));
        r.Frames();
        Assert.Equal(Step.CollectJar, r.Now);
        Assert.True(r.T.Busy);
        Assert.Equal(2880f, r.G.Clock.timeScale);
    }

    /// <summary>
    /// The speed before the jump comes back after it, as 60 does, but one below 1 comes back as 1:
    /// the 0.25 row ends at 1.
    /// </summary>
    [Theory]
    // step, time scale before, while, after
    [InlineData(Step.CollectJar, 1f, 2880f, 1f)]
    [InlineData(Step.CraftTool, 60f, 1560f, 60f)]
    [InlineData(Step.CookBuff, 0.25f, 720f, 1f)]
    [InlineData(Step.SecondRoom, 1f, 0, 1f)]
    public void AFastForwardRunsItsHoursInItsSecondsAndGivesTheTimeScaleBack(Step step, float before, float during, float after)
    {
        using var r = new TutorialRig();
        r.G.Clock.timeScale = before;
        switch (step)
        {
            case Step.CraftTool: r.AddCat(r.AddStation("builder_bench").id).tools[1] = 0; break;
            case Step.CookBuff: r.AddCat(r.AddStation("kitchen").id); break;
            case Step.SecondRoom:
                r.AddRoom(r.Lobby.x + 1);
                r.AddRoom(r.Lobby.x + 3, buildHours: 1.7);
                r.AddRoom(r.Lobby.x - 2, buildHours: 0.9);
                r.AddCat(r.AddStation("builder_bench").id);
                // The longest site decides, with 0.3 hours on top: 1.7 + 0.3 is 2 hours, times 900
                // gives 1800. The site of 0.9 hours is done within that time.
                during = (1.7f + 0.3f) * 900;
                break;
        }
        r.At(step);
        // The job is queued after the step was entered, and the frame below then finds it and
        // starts the fast-forward.
        if (step == Step.CraftTool)
            r.S.modules.SelectMany(m => m.items).First(i => i.def == "builder_bench").queue.Add(new CraftJob { recipe = "r_tool_worker_1" });
        if (step == Step.CookBuff)
            r.S.modules.SelectMany(m => m.items).First(i => i.def == "kitchen").queue.Add(new CraftJob { recipe = "r_grilled_fish" });
        r.Frames();
        Assert.True(r.T.Busy);
        // the building site has gone on a little under the frame's normal speed
        Assert.InRange(r.G.Clock.timeScale, during * 0.999f, during * 1.0001f);
        Assert.NotNull(r.T.Lapse);
        // the jump is told, and a job's station is open so its queue shows the job
        Assert.True(r.Toasted("El reloj avanza"));
        if (step is Step.CraftTool or Step.CookBuff)
            Assert.Equal(step == Step.CraftTool ? "builder_bench" : "kitchen",
                r.S.modules.SelectMany(m => m.items).Single(i => i.id == r.G.Interaction!.SelectedStationId).def);
        // Ten seconds at most for the whole jump.
        r.Until(() => !r.T.Busy, 40);
        Assert.Equal(after, r.G.Clock.timeScale);
        Assert.Null(r.T.Lapse);
    }

    /// <summary>
    /// From an hour up the text gives hours with a decimal comma, below that minutes: 0.6 h is 36
    /// min. The last row is 0.06 min, which is told as 1.
    /// </summary>
    [Theory]
    [InlineData(4, "El reloj avanza 4 h")]
    [InlineData(1.3, "El reloj avanza 1,3 h")]
    [InlineData(0.6, "El reloj avanza 36 min")]
    [InlineData(0.001, "El reloj avanza 1 min")]
    public void AFastForwardSaysHowFarTheClockJumps(double hours, string text) =>
        Assert.Equal(text, Tutorial.LapseToast(hours));

    [Theory]
    // the step skipped from, the items it gives, whether the mafia brought them
    [InlineData(Step.Welcome, "builder_bench blueprint_worker_1 plank metal_sheet beam brick kitchen explorer_table", true)]
    [InlineData(Step.Gift3, "builder_bench blueprint_worker_1 plank metal_sheet beam brick kitchen explorer_table", true)]
    [InlineData(Step.Gift4, "kitchen explorer_table", false)]
    [InlineData(Step.CookBuff, "explorer_table", false)]
    [InlineData(Step.SecondRoom, "", false)]
    public void SkippingGivesWhatTheStepsLeftWouldHaveGivenAndCatsUntilFive(Step step, string given, bool mafia)
    {
        using var r = new TutorialRig();
        r.At(step);
        r.G.Clock.timeScale = 600;
        // A copy, since the skip changes the inventory itself and the two are compared key by key.
        var bagBefore = new Dictionary<string, int>(r.S.inventory);
        int deliveries = r.S.mafiaDeliveries;
        r.T.Skip();
        Assert.Equal(-1, r.S.tutorial);
        Assert.False(r.T.Busy);
        Assert.Null(r.T.Lapse);
        Assert.Equal(1f, r.G.Clock.timeScale);
        Assert.True(r.S.autoAssign && r.S.autoKibble);
        // Cats are filled up to five in all, not five added, so one already given by a gift step
        // counts towards them.
        Assert.Equal(5, r.S.cats.Count);
        Assert.All(r.S.cats, c => Assert.Null(c.moduleId));
        // Only items whose count rose are listed. Both sides are sorted because the order of the
        // bag does not matter, and an empty text splits into no items at all.
        var gained = r.S.inventory.Where(kv => kv.Value > bagBefore.GetValueOrDefault(kv.Key)).Select(kv => kv.Key).Order().ToArray();
        Assert.Equal(given.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order().ToArray(), gained);
        if (given.Contains("plank")) Assert.Equal(bagBefore.GetValueOrDefault("plank") + 12, r.Bag("plank"));
        // However many items the mafia brings, they count as one delivery.
        Assert.Equal(deliveries + (mafia ? 1 : 0), r.S.mafiaDeliveries);
        Assert.True(r.Toasted("Tutorial saltado"));
        // nothing of the tutorial runs on afterwards
        r.Frames(30);
        // Seven and a half seconds on, a gift routine or fast-forward left running would have
        // added a cat or changed the speed.
        Assert.Equal(5, r.S.cats.Count);
        Assert.Equal(1f, r.G.Clock.timeScale);
    }

    [Fact]
    public void SkippingDuringAFastForwardStopsItAndTimeRunsAtItsNormalSpeed()
    {
        using var r = new TutorialRig();
        r.At(Step.CollectJar);
        Assert.True(r.T.Busy);
        r.T.Skip();
        r.Frames(30);
        Assert.Equal(1f, r.G.Clock.timeScale);
        Assert.False(r.T.Busy);
    }

    /// <summary>
    /// Each case interrupts the game between the box's arrival and its toast. The items must be
    /// there exactly once afterwards, neither lost nor given again.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("skip")]
    [InlineData("autosave")]
    [InlineData("quit")]
    [InlineData("reload")]
    public void TheWelcomeBoxComesOnceWhateverHappensBeforeItsToast(string meanwhile)
    {
        using var r = new TutorialRig();
        r.At(Step.Gift3);
        int deliveries = r.S.mafiaDeliveries;
        // Ending the pack starts the knock; the box itself is not in the bag yet.
        r.Cut();
        Assert.Equal(r.Lobby.id, r.G.Interaction.SelectedModuleId);
        Assert.True(r.Toasted("¡Tocan la puerta!"));
        Assert.Equal(0, r.Bag("builder_bench"));
        // the box comes 1.5 s after the knock, and the step moves on with it
        r.Until(() => r.Now == Step.Expand, 8);
        // The new house starts with planks of its own, so only the gain of 12 is compared.
        Assert.Equal((1, 12, deliveries + 1), (r.Bag("builder_bench"), r.Bag("plank") - PlanksAtStart(r), r.S.mafiaDeliveries));
        Assert.False(r.T.Busy);
        // The items are in the bag before their toast, so the delivery cannot hang on the toast
        // being shown.
        Assert.False(r.Toasted("Caja de bienvenida"));
        switch (meanwhile)
        {
            case "skip":
                r.T.Skip();
                break;
            case "autosave":
                // Runs the autosave timer out, so the next frame writes the save.
                r.G.Clock.autosave = 0;
                r.Frames();
                var saved = LocalBackend.Deserialize(File.ReadAllText(r.H.SavePath), r.G.Rules);
                // The next step and the items are in the same save. With only one of them, a
                // reboot would lose the box or bring it twice.
                Assert.Equal(((int)Step.Expand, 1, deliveries + 1), (saved.tutorial, Core.Bag.Count(saved, "builder_bench"), saved.mafiaDeliveries));
                r.Boot();
                break;
            case "quit":
                // There is no explicit save here: the quit itself has to keep the step and the
                // box.
                r.H.Quit();
                r.Boot();
                break;
            case "reload":
                Assert.True(r.G.Saves.Save());
                r.G.Houses.LoadHouse(LocalBackend.Deserialize(File.ReadAllText(r.H.SavePath), r.G.Rules));
                break;
        }
        // Five seconds, enough for the box's toast in the undisturbed case and for a second
        // delivery to show itself in the others.
        r.Frames(20);
        Assert.Equal((1, deliveries + 1), (r.Bag("builder_bench"), r.S.mafiaDeliveries));
        if (meanwhile == "nothing")
        {
            Assert.True(r.Toasted("Caja de bienvenida: Banco del constructor"), string.Join(" | ", r.G.Hud.ShownToasts.Select(t => t.Text)));
            Assert.Equal(Step.Expand, r.Now);
        }
    }

    /// <summary>
    /// Counts 0 when the rules start the house without planks.
    /// </summary>
    static int PlanksAtStart(TutorialRig r) => r.G.Rules.start!.inventory.GetValueOrDefault("plank");
}
