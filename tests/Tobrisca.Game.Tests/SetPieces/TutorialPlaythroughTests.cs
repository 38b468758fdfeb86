/*
 * Plays the whole tutorial in one test, from the welcome to its end. For each step Reach runs
 * frames until the tutorial has entered it and is free, then Do carries out the backend operation
 * that completes it. Gift steps are ended by cutting the stub's pack instead. The blocks must stay
 * in the tutorial's order, since later ones use the rooms, stations and cats of earlier ones. The
 * log all helpers write to is printed at the end, also when an assert has failed.
 */
using Tobrisca.Core;
using Xunit.Abstractions;
using Step = Tobrisca.Game.Tutorial.Step;

namespace Tobrisca.Game.Tests;

/// <summary>
/// A new player follows the tutorial from the welcome to its end on a booted fresh game, doing each step with the
/// backend's operations as the windows would, and cutting every gift's pack.
/// </summary>
public class TutorialPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void AFreshGameIsGuidedFromTheWelcomeToTheEnd()
    {
        using var r = new TutorialRig();
        var b = r.B;
        var rules = r.G.Rules;
        var log = new List<string>();
        var lobby = r.Lobby;

        OpResult Do(string what, OpResult result)
        {
            // Logged before the assert, so a failed operation is the last line of the printed log.
            log.Add($"{r.Now}: {what}: {result}");
            Assert.True(result.ok, what + ": " + result.message + " at " + r.Now);
            return result;
        }
        void Reach(Step step, int most = 400)
        {
            // a gift step is busy from its first frame
            bool gift = step is Step.Gift1 or Step.Gift2 or Step.Gift3 or Step.Gift4 or Step.Gift5;
            // The step number alone is not enough: it changes before the step's entry has run, and
            // entered follows with the entry. Waiting until the step is free also sits out a
            // fast-forward; a gift step would stay busy until its pack is cut.
            r.Until(() => r.Now == step && r.T.entered == (int)step && (gift || !r.T.Busy), most);
            log.Add($"step {(int)step} {step}: cats {r.S.cats.Count}, cookies {r.S.cookies:0}, hour {r.S.gameHours:0.00}");
        }
        // The last cat that is in no room and not away, which is the gift cat still in the book.
        // It throws when there is none.
        CatInstance Newest() => r.S.cats.Last(c => c.moduleId == null && c.expedition == null);
        ItemInstance StationOf(string def) => r.S.modules.SelectMany(m => m.items).Last(i => i.def == def);
        (int x, int level) FreeSpot()
        {
            var def = rules.Module("small")!;
            // The first free column from the left on level 0.
            for (int x = 0; x < rules.plot!.width; x++)
                if (PlotLogic.CanPlaceModule(rules, r.S, def, x, 0).check.ok) return (x, 0);
            throw new Xunit.Sdk.XunitException("no place for a room");
        }
        ItemInstance Place(ModuleInstance room, string def)
        {
            var g = DecorLogic.Grid(rules, room);
            // Tries the squares row by row and takes the first that the rules allow, so the
            // operation itself is expected to succeed.
            for (int gy = 0; gy < g.D; gy++)
                for (int gx = 0; gx < g.W; gx++)
                    if (DecorLogic.CanPlace(rules, r.S, room, rules.Item(def)!, gx, gy, 0, null).ok)
                    {
                        string? id = Do("place " + def, b.PlaceItem(room.id!, def, gx, gy, 0, null)).id;
                        return room.items.Single(i => i.id == id);
                    }
            throw new Xunit.Sdk.XunitException("no square for " + def);
        }
        void SummonAndAssign(ModuleInstance room, ItemInstance station)
        {
            // Picked once and kept: after the summon the cat is in a room and Newest would no
            // longer find it.
            var cat = Newest();
            Do("summon", b.SummonCat(cat.id!, room.id!));
            Do("assign", b.AssignCatToStation(cat.id!, station.id!));
        }

        try
        {
            Reach(Step.Welcome);
            r.T.Next();
            r.Cut();

            Reach(Step.Summon);
            Do("summon", b.SummonCat(Newest().id!, lobby.id!));

            Reach(Step.AssignWorker);
            var desk = StationOf("worker_desk");
            Do("assign", b.AssignCatToStation(r.S.cats.Single().id!, desk.id!));

            Reach(Step.Exploit);
            // No frame passes between the clicks, so each gets a time 0.1 s later than the one
            // before. The loop stops as soon as the boost is on.
            for (int i = 0; i < 8 && desk.hyperSeconds <= 0; i++) b.ClickHyper(desk.id!, r.H.App!.Scene.Time.UnscaledTime + i * 0.1);
            Assert.True(desk.hyperSeconds > 0);

            // Catches the step while its clock still runs fast; Reach would return only after
            // that, when Lapse is null again.
            r.Until(() => r.Now == Step.CollectJar && r.T.Busy, 8);
            Assert.Equal(Tutorial.JarLapse, r.T.Lapse);
            Reach(Step.CollectJar, 40);
            Assert.True(desk.jar >= 1, "the jar did not fill in the four hours");
            // The step has to see the full jar in a frame before it is emptied, or it would not
            // count as collected.
            r.Frames();
            Do("collect", b.CollectJar(desk.id!));

            Reach(Step.Gift2);
            r.Cut();
            Reach(Step.AssignRecycler);
            SummonAndAssign(lobby, StationOf("recycler"));

            Reach(Step.CleanDirt);
            Assert.NotEmpty(r.S.dirt);
            // Goes over a copy, since cleaning may take spots out of the list being read.
            foreach (var spot in r.S.dirt.ToList()) Do("clean", b.CleanSpot(spot.id!));
            log.Add("dirt left " + r.S.dirt.Count);

            Reach(Step.Gift3);
            r.Cut();
            Reach(Step.Expand);
            Assert.Equal(1, r.Bag("builder_bench"));
            var (x, level) = FreeSpot();
            string? roomId = Do("first room", b.BuyModule("small", x, level)).id;
            var room = r.S.modules.Single(m => m.id == roomId);

            Reach(Step.PlaceBench);
            var bench = Place(room, "builder_bench");
            SummonAndAssign(room, bench);

            Reach(Step.CraftTool);
            Do("gloves", b.QueueRecipe(bench.id!, "r_tool_worker_1"));
            // The fast-forward starts in the frame that sees the queued job, so Lapse can be
            // checked only after one.
            r.Frames();
            Assert.Equal(Tutorial.CraftLapse, r.T.Lapse);

            Reach(Step.Gift4, 60);
            r.Cut();
            Reach(Step.PlaceKitchen);
            Assert.Equal(1, r.Bag("kitchen"));
            SummonAndAssign(room, Place(room, "kitchen"));

            Reach(Step.BuyFood);
            Do("kibble", b.BuyItem("kibble", 4));
            Do("pantry", b.MoveToPantry("kibble", 4));

            Reach(Step.CookBuff);
            var kitchen = StationOf("kitchen");
            Do("dish", b.QueueRecipe(kitchen.id!, "r_grilled_fish"));
            r.Frames();
            Assert.Equal(Tutorial.CookLapse, r.T.Lapse);

            Reach(Step.Gift5, 60);
            r.Cut();
            Reach(Step.SecondRoom);
            Assert.Equal(1, r.Bag("explorer_table"));
            (x, level) = FreeSpot();
            roomId = Do("second room", b.BuyModule("small", x, level)).id;
            var second = r.S.modules.Single(m => m.id == roomId);
            // Unlike the first room, this one has to be still under construction here, as the
            // step's fast-forward is what finishes it.
            Assert.True(second.buildHoursLeft > 0);
            r.Frames();
            Assert.Equal(Tutorial.BuildLapse, r.T.Lapse);

            Reach(Step.PlaceExplorer, 60);
            var table = Place(second, "explorer_table");
            SummonAndAssign(second, table);

            Reach(Step.Expedition);
            var explorer = r.S.cats.Single(c => c.stationId == table.id);
            Do("expedition", b.StartExpedition(explorer.id!, 1, null));

            Reach(Step.BuyPack);
            Do("pack", b.BuyPacks(1));

            Reach(Step.Done);
            r.T.Next();
            log.Add("tutorial " + r.S.tutorial);
        }
        finally
        {
            foreach (var line in log) output.WriteLine(line);
        }

        Assert.Equal(-1, r.S.tutorial);
        Assert.True(r.S.autoAssign && r.S.autoKibble);
        // Five cats from the gifts and one from the pack bought at the end.
        Assert.Equal(6, r.S.cats.Count);
        // Only the gifts go through the tutorial's stage; the bought pack does not.
        Assert.Equal(5, r.Stage.Shown.Count);
        Assert.True(r.Toasted("¡A jugar!"));
    }
}
