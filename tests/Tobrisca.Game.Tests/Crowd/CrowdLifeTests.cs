/*
 * Drives the cat crowd through a two-room house frame by frame and checks what each agent ends up
 * doing. A test furnishes a GameState, runs a first Frame so the sync makes the agents, then
 * either edits the state and calls StateChanged before the next Frame, or calls a planner or act
 * method directly to skip the walk that would lead there. Agents are looked up by cat id and hold
 * their own room, errand, act and wait, while the state keeps the cat's record; several tests
 * check where the two may differ. Random draws come from the rig: queued Floats script single
 * draws, and a Roll of 0.99 makes the chance rolls fail.
 */
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

/// <summary>The crowd's sync, scares, planner and acts on a small house with a scripted random.</summary>
public class CrowdLifeTests
{
    /// <summary>
    /// The furnishing callback gets the second room as its module; the lobby is reached through
    /// s.modules[0].
    /// </summary>
    private static CrowdRig Rig(out ModuleInstance room, Action<GameState, ModuleInstance>? setUp = null, bool view = false)
    {
        var s = CrowdRig.TwoRooms(out _, out room);
        // Runs before the rig is built, so whatever it adds belongs to the house the crowd first
        // sees and does not count as a later change.
        setUp?.Invoke(s, room);
        return new CrowdRig(s, view: view);
    }

    // ------------------------------------------------------------------ sync

    [Fact]
    public void SyncAddsTeleportsAndRemovesAgentsAsTheStateChanges()
    {
        // Rig hands out only the second room, so the lobby is picked up inside the callback.
        ModuleInstance? lobby = null;
        using var rig = Rig(out var room, (s, m) => { lobby = s.modules[0]; CrowdRig.Cat(s, "c1", m); CrowdRig.Cat(s, "c2", s.modules[0]); });
        rig.Frame();
        // Agents come in the order of the state's cat list, which later tests rely on when they
        // compare by position.
        Assert.Equal(["c1", "c2"], rig.Crowd.Agents.Select(a => a.id));
        var c1 = rig.Agent("c1");
        Assert.Equal(room.id, c1.room);
        // The room sits at column 1 and a column is 8 units wide, so its floor runs from x = 8 to
        // 16 and the lobby's from 0 to 8.
        Assert.InRange(c1.go!.Position.X, 8, 16);
        Assert.Equal("Cat c1", c1.go.Name);
        Assert.Equal("c1", c1.go.GetComponent<CatTag>()!.catId);

        // moved by the rules to the lobby: teleported there; a cat with no room and a removed cat lose their agents
        rig.State.cats[0].moduleId = lobby!.id;
        // No moduleId is set, so this cat is in the house's list but stands in no room.
        rig.State.cats.Add(new CatInstance { id = "c3", def = "cat_001" });
        rig.Crowd.StateChanged();
        rig.Frame();
        Assert.Equal(lobby.id, c1.room);
        Assert.InRange(c1.go.Position.X, 0, 8);
        Assert.Null(rig.Crowd.Get("c3"));
        // Index 1 is c2: the list is c1, c2, c3 at this point.
        rig.State.cats.RemoveAt(1);
        rig.Crowd.StateChanged();
        rig.Frame();
        Assert.Null(rig.Crowd.Get("c2"));
        // Only c1 is left, although c3 is still in the state: a record alone does not earn an
        // agent.
        Assert.Single(rig.Crowd.Agents);
    }

    /// <summary>
    /// An agent has two room fields: moduleId follows the state at the next sync, while room says
    /// where the cat is shown. A hold lets the first change and freezes the second together with
    /// the position, so a cat in the player's hand is not pulled away.
    /// </summary>
    [Fact]
    public void AHeldCatMovedByTheRulesKeepsItsPlace()
    {
        using var rig = Rig(out var room, (s, m) => CrowdRig.Cat(s, "c1", m));
        rig.Frame();
        var a = rig.Agent("c1");
        rig.Crowd.BeginHold("c1");
        var at = a.go!.Position;
        rig.State.cats[0].moduleId = rig.State.modules[0].id;
        rig.Crowd.StateChanged();
        rig.Frame();
        Assert.Equal(at, a.go.Position);
        Assert.Equal(room.id, a.room);
        Assert.Equal(rig.State.modules[0].id, a.moduleId);
    }

    /// <summary>
    /// A change of station has to cut short both the work and the wait, or the cat would go on
    /// working at a desk that is no longer its own.
    /// </summary>
    [Fact]
    public void AReassignedWorkerStopsAndPlansInTheSameFrame()
    {
        using var rig = Rig(out var room, (s, m) =>
        {
            HouseRig.Put(s, m, "worker_desk", 2, 6);
            HouseRig.Put(s, m, "worker_desk", 10, 6);
            CrowdRig.Cat(s, "c1", m, station: m.items[0].id);
        });
        rig.Frame();
        var a = rig.Agent("c1");
        // Set by hand: five seconds would far outlast the one frame run below, so a path found
        // after it shows the wait was dropped.
        a.working = true;
        a.wait = 5;
        rig.State.cats[0].stationId = room.items[1].id;
        rig.Crowd.StateChanged();
        rig.Frame();
        Assert.False(a.working);
        // the plan of that frame walks it to the new desk
        Assert.NotEmpty(a.Walk.Path);
        // The agent's cached station and tool must follow the new stationId too, since the plan
        // reads a desk from them.
        Assert.Equal(room.items[1].id, a.station!.id);
        Assert.Equal(Profession.Worker, a.tool);
    }

    /// <summary>
    /// Only a cat whose station is in its own room and who is not expecting is put straight to
    /// work; the other two cases start idle on a random square and leave the rest to the planner.
    /// </summary>
    [Theory]
    // where the desk stands, whether the cat is expecting, and whether it is shown at the desk working
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void ACatAtWorkWhenItsAgentIsMadeStartsAtItsStation(bool deskNextDoor, bool pregnant, bool atDesk)
    {
        using var rig = Rig(out var room, (s, m) =>
        {
            HouseRig.Put(s, deskNextDoor ? s.modules[0] : m, "worker_desk", 10, 6);
            // With the desk next door the cat still lives in the second room, so station and home
            // differ.
            var c = CrowdRig.Cat(s, "c1", m, station: (deskNextDoor ? s.modules[0] : m).items[0].id);
            if (pregnant) c.pregnancy = new Pregnancy();
        });
        // the random square is the room's first one, far from the desk
        rig.Frame();
        var a = rig.Agent("c1");
        Assert.Equal(room.id, a.room);
        rig.Crowd.SquareOf(room, a.go!.Position, out int x, out int y);
        if (atDesk)
        {
            // The expected square is worked out with the same rule for reaching furniture, against
            // the room's blocked squares, so the test does not fix a number that depends on the
            // desk's size.
            DecorLogic.AccessSquare(rig.Rules, room, room.items[0], rig.Crowd.Blocked(room), out int ax, out int ay);
            Assert.Equal((ax, ay), (x, y));
            Assert.True(a.working);
            Assert.Empty(a.Walk.Path);
        }
        else
        {
            // Unscripted draws come out at their low end, which gives column 0, row 0.
            Assert.Equal((0, 0), (x, y));
            Assert.False(a.working);
        }
    }

    /// <summary>
    /// Scares are set off by a change between two frames, not by a condition that lasts. The house
    /// therefore starts with both conditions present, and each later step changes one thing and
    /// scripts the delay before the scare.
    /// </summary>
    [Fact]
    public void ScaresComeOnlyWithServicesGoingOffAndANewAttack()
    {
        using var rig = Rig(out _, (s, m) => { CrowdRig.Cat(s, "c1", m); s.servicesOn = false; s.attack = new AttackState { kind = "theft" }; });
        // no visit next door on the first plan: a travelling cat is not scared
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        // ScareIn counts down the seconds to a pending scare; -1 means none is pending.
        var a = rig.Agent("c1");
        // what the house starts with scares nobody, and an attack that ends scares nobody either
        Assert.Equal(-1, a.Mood.ScareIn);
        // Both changes go the harmless way: the attack ends and the services come back.
        rig.State.attack = null;
        rig.State.servicesOn = true;
        rig.Frame();
        Assert.Equal(-1, a.Mood.ScareIn);
        // The next float drawn is the scare's delay, so a queued value also shows that the draw
        // took place.
        rig.Rand.Floats.Enqueue(0.4f);
        rig.State.servicesOn = false;
        rig.Frame();
        // drawn in the frame's update and already run down by that frame's step
        Assert.Equal(0.4f - 1 / 60f, a.Mood.ScareIn, 3);
        // Cleared so that the next value can only come from the next scare.
        a.Mood.NoScare();
        // a new attack scares the cats, and a second record in its place scares them again
        rig.Rand.Floats.Enqueue(0.2f);
        // Naming c1 as hidden keeps it on show, as an attack takes the other cats out of sight.
        rig.State.attack = new AttackState { kind = "hunger", hidden = ["c1"] };
        rig.Frame();
        Assert.Equal(0.2f - 1 / 60f, a.Mood.ScareIn, 3);
        a.Mood.NoScare();
        rig.Rand.Floats.Enqueue(0.3f);
        // Kind and hidden list repeat the previous attack, so only its being another object can
        // set off this scare.
        rig.State.attack = new AttackState { kind = "hunger", hidden = ["c1"] };
        rig.Frame();
        Assert.Equal(0.3f - 1 / 60f, a.Mood.ScareIn, 3);
    }

    /// <summary>
    /// Three cats cover the cases: c1 is hidden and unfed and stays on show, c2 is hidden but
    /// already fed, and c3 is not in the hidden list, so both of those are switched off.
    /// </summary>
    [Fact]
    public void DuringAnAttackOnlyTheHiddenCatsStillWaitingToBeFedShow()
    {
        using var rig = Rig(out _, (s, m) => { CrowdRig.Cat(s, "c1", m); CrowdRig.Cat(s, "c2", m); CrowdRig.Cat(s, "c3", m); });
        rig.Frame();
        rig.State.attack = new AttackState { kind = "hunger", hidden = ["c1", "c2"], fedIds = ["c2"] };
        rig.Frame(2);
        Assert.Equal([true, false, false], rig.Crowd.Agents.Select(a => a.go!.ActiveSelf));
        rig.State.attack = null;
        rig.Frame();
        // Switching off lasts only as long as the attack: the agents are kept and come back as
        // they were.
        Assert.All(rig.Crowd.Agents, a => Assert.True(a.go!.ActiveSelf));
    }

    /// <summary>
    /// Both houses have a cat with the same id and a bath, the case where an unfinished act could
    /// be credited to the wrong record. Swapping the state must drop the old agents without
    /// settling what they were doing.
    /// </summary>
    [Fact]
    public void AVisitAndReturnMidBathSettleNothingOnEitherHouse()
    {
        using var rig = Rig(out var room, (s, m) =>
        {
            HouseRig.Put(s, m, "bath", 6, 6);
            CrowdRig.Cat(s, "c3", m).hygiene = 0.1;
        });
        rig.Frame();
        // Keeps the first house's state, so it can be put back after the visit.
        var home = rig.State;
        var a = rig.Agent("c3");
        a.Acts.Bathe(room.items[0].id);
        // Long enough that the bath cannot end by itself before the swap.
        a.wait = 5;
        // Read after the first frame, so the comparison covers only what the visit and the return
        // do.
        double hygiene = home.cats[0].hygiene;
        // a friend's house with its own "c3" and its own bath
        var friend = CrowdRig.TwoRooms(out _, out var fr);
        HouseRig.Put(friend, fr, "bath", 6, 6);
        CrowdRig.Cat(friend, "c3", fr).hygiene = 0.1;
        rig.Backend.ReplaceState(friend);
        rig.Frame();
        var visiting = rig.Agent("c3");
        // Matching ids are not enough to keep an agent: it is made anew for the other house's
        // record.
        Assert.NotSame(a, visiting);
        Assert.Null(visiting.Acts.Bathing);
        // A settled bath would have raised this value, as the bath test further down shows.
        Assert.Equal(0.1, friend.cats[0].hygiene);
        rig.Backend.ReplaceState(home);
        rig.Frame();
        Assert.Equal(hygiene, home.cats[0].hygiene);
        Assert.Null(rig.Agent("c3").Acts.Bathing);
    }

    // ------------------------------------------------------------------ planner

    [Fact]
    public void AMealGoesToTheFirstFullestFeederAndAThirdCatLeavesABusyOneAlone()
    {
        // Servings 0, 5, 5: the second table ties with the third and wins by coming earlier in the
        // room's list.
        using var rig = Rig(out var room, (s, m) =>
        {
            HouseRig.Put(s, m, "table", 1, 6).servings = 0;
            HouseRig.Put(s, m, "table", 5, 6).servings = 5;
            HouseRig.Put(s, m, "table", 9, 6).servings = 5;
        });
        var items = room.items;
        Assert.Same(items[1], rig.Crowd.SnackIn(room, "meal", false));
        // With every table empty the tie is at 0 and the first one is still returned, not null.
        items[1].servings = items[2].servings = 0;
        Assert.Same(items[0], rig.Crowd.SnackIn(room, "meal", false));
        items[1].servings = items[2].servings = 5;
        rig.Frame();
        // two cats at the first full table: the third goes to the other one, unless the demo asked for the meal
        for (int i = 0; i < 2; i++) rig.Crowd.Create(CrowdRig.Cat(rig.State, "e" + i, room)).Errand.ToSnack(items[1].id);
        Assert.Same(items[2], rig.Crowd.SnackIn(room, "meal", false));
        // The last argument marks a meal that was asked for, which skips the check for other cats
        // heading to the same table.
        Assert.Same(items[1], rig.Crowd.SnackIn(room, "meal", true));
    }

    /// <summary>
    /// Night runs from 21 up to but not including 6, taken from the hour of the day: 24 + 12 is
    /// noon of the second day and gets the daytime chance. At 21.0 a roll of 0.599 naps and 0.601
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(20.99, 0.1f)]
    [InlineData(21.0, 0.6f)]
    [InlineData(5.99, 0.6f)]
    [InlineData(24 + 12, 0.1f)]
    public void TheNapChanceIsHigherAtNight(double hour, float chance)
    {
        using var rig = Rig(out var room, (s, m) => { HouseRig.Put(s, m, "cat_bed", 6, 6); CrowdRig.Cat(s, "c1", m); s.gameHours = hour; });
        rig.Frame();
        var a = rig.Agent("c1");
        // the visit roll fails (0.99), the box roll too; the bed roll sits just under, then just over, the chance
        foreach (var roll in new[] { chance - 0.001f, chance + 0.001f })
        {
            // Drops the plan made by the first frame or the previous roll, so PlanNext starts from
            // an idle cat.
            EndPlan(a);
            // Draws the last plan left unused would otherwise shift the order of the three queued
            // here.
            rig.Rand.Floats.Clear();
            rig.Rand.Floats.Enqueue(0.99f);
            rig.Rand.Floats.Enqueue(roll);
            rig.Rand.Floats.Enqueue(0.99f);
            rig.Crowd.PlanNext(a);
            Assert.Equal(roll < chance, a.Errand.Nap);
            Assert.Equal(roll < chance ? room.items[0].id : null, a.Errand.Bed);
        }
    }

    /// <summary>
    /// Clears the nap, bed, litter box and snack errands, the walk and the wait, so PlanNext can be
    /// called again at once. It does not end an act in progress or touch a request in Asked, so a
    /// test that needs the act over calls EndAct first.
    /// </summary>
    private static void EndPlan(CatCrowd.Agent a)
    {
        a.Errand.ToNap(false); a.Errand.ToBed(null); a.Walk.Path.Clear(); a.Walk.Restart(); a.wait = 0; a.Errand.ToPotty(null); a.Errand.ToSnack(null);
    }

    /// <summary>
    /// Each plan made in the visited room uses up one stay, and the plan that finds none left sends
    /// the cat home. With 2 stays the third call sets Walk.To; with 0 the first one does.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void AVisitorPlansItsStaysInTheVisitedRoomThenGoesHome(int stays, int plansThere)
    {
        using var rig = Rig(out var room, (s, m) => CrowdRig.Cat(s, "c1", m));
        rig.Frame();
        var a = rig.Agent("c1");
        var lobby = rig.State.modules[0];
        int there = 0;
        // Moves only the agent: the state still has the cat living in the second room, which makes
        // it a visitor here.
        rig.Crowd.DemoPlace("c1", lobby.id, rig.Crowd.SquareCenter(lobby, 5, 5) + new Vector3(0, 0.5f, 0), 0);
        a.Plan.Stay(stays);
        rig.Rand.Roll = 0.99f;
        // The bound stops the loop should the cat never leave; the count below would then fail the
        // test.
        for (int i = 0; i < 5 && a.Walk.To is null; i++)
        {
            EndPlan(a);
            rig.Crowd.PlanNext(a);
            if (a.Walk.To is null) there++;
        }
        Assert.Equal(plansThere, there);
        // then it walks home through the door
        Assert.Equal(room.id, a.Walk.To);
        // The path ends inside the home room's span, not at the lobby's side of the door.
        Assert.InRange(a.Walk.Path[^1].X, 8, 16);
    }

    /// <summary>
    /// With 4 units at 0.4 a square the middle is at 5 squares, and 1.5 units are 3.75 squares.
    /// That gives 1.25 and 8.75, which fit columns 1 and 9 only when rounded to the nearest;
    /// cutting off would give 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, 9)]
    public void WallWorkStartsOneAndAHalfUnitsFromTheMiddleInTheBackRow(int side, int column)
    {
        // a room ten squares wide at a square of 0.4
        var rules = SampleHouses.ShippedRules();
        rules.plot!.gridSquare = 0.4f;
        rules.plot.cellWidth = 4;
        var s = CrowdRig.TwoRooms(out _, out var room);
        using var rig = new CrowdRig(s, rules);
        var g = DecorLogic.Grid(rules, room);
        Assert.Equal(10, g.W);
        var blocked = new bool[g.W, g.D];
        Assert.True(rig.Crowd.WallSquare(room, g, blocked, side, out int x, out int y));
        Assert.Equal((column, g.D - 1), (x, y));
        // the back row taken at that column: its neighbour right, then left, before the next row
        blocked[column, g.D - 1] = true;
        // Column 1 moves to 2. Column 9 is the last of ten, so there is no right neighbour and the
        // search goes to 8.
        rig.Crowd.WallSquare(room, g, blocked, side, out x, out y);
        Assert.Equal((column + 1 < g.W ? column + 1 : column - 1, g.D - 1), (x, y));
        // With the whole back row taken, the search steps one row forward and starts again from
        // the wished column.
        for (int c = 0; c < g.W; c++) blocked[c, g.D - 1] = true;
        rig.Crowd.WallSquare(room, g, blocked, side, out x, out y);
        Assert.Equal((column, g.D - 2), (x, y));
    }

    /// <summary>
    /// A door counts only when it is closed and a room lies behind it on the same level. The third
    /// room stands one level up, so at first the right side has nothing behind it.
    /// </summary>
    [Fact]
    public void ALockedRoomPushesOnlyAClosedDoorToANeighbourOnItsLevelLeftFirst()
    {
        var s = new GameState();
        var left = HouseRig.Add(s, "small", 0, 0);
        var room = HouseRig.Add(s, "small", 1, 0);
        HouseRig.Add(s, "small", 2, 1);
        using var rig = new CrowdRig(s);
        var g = DecorLogic.Grid(rig.Rules, room);
        var blocked = new bool[g.W, g.D];
        // Values no square can have, to show that the method leaves the target alone when it finds
        // no door.
        int tx = -5, ty = -5;
        // the right door leads nowhere on level 0: closing it does not count
        s.closedDoors.Add(Navigation.DoorKey(room, 1, 0));
        Assert.False(rig.Crowd.LockedDoorSquare(room, g, blocked, ref tx, ref ty, out int side));
        Assert.Equal((0, -5, -5), (side, tx, ty));
        s.closedDoors.Add(Navigation.DoorKey(room, -1, 0));
        // Blocks the square in front of the left door, in the middle row, so the cat must be sent
        // one row further back.
        blocked[0, g.D / 2] = true;
        Assert.True(rig.Crowd.LockedDoorSquare(room, g, blocked, ref tx, ref ty, out side));
        Assert.Equal((-1, 0, g.D / 2 + 1), (side, tx, ty));
        // both sides locked: the left one first
        HouseRig.Add(s, "small", 2, 0);
        Assert.True(rig.Crowd.LockedDoorSquare(room, g, blocked, ref tx, ref ty, out side));
        Assert.Equal(-1, side);
    }

    // ------------------------------------------------------------------ acts

    [Fact]
    public void ABathAndAPlaySettleOnceAndNeverWithoutARecord()
    {
        using var rig = Rig(out var room, (s, m) =>
        {
            HouseRig.Put(s, m, "bath", 6, 6);
            HouseRig.Put(s, m, "scratching_post", 10, 6);
            CrowdRig.Cat(s, "c1", m).hygiene = 0.1;
            s.cats[0].fun = 0.2;
        });
        rig.Frame();
        var a = rig.Agent("c1");
        var cat = rig.State.cats[0];
        // Setting the errand and calling GetInBath directly replaces the walk to the tub.
        a.Errand.ToBath(room.items[0].id);
        rig.Crowd.GetInBath(a);
        Assert.Equal("Bath", a.act);
        Assert.Equal(room.items[0].id, a.Acts.Bathing);
        // The bath pays out when the act ends, not when the cat gets in. The second EndAct below
        // must find nothing left to settle, or each interruption would clean the cat again.
        rig.Crowd.EndAct(a);
        Assert.True(cat.hygiene > 0.1);
        double after = cat.hygiene;
        rig.Crowd.EndAct(a);
        Assert.Equal(after, cat.hygiene);
        Assert.True(a.Errand.ShakeNext);

        // Play follows the same pattern with fun in place of hygiene: errand, act, then a single
        // payout at the end.
        a.Errand.ToPlay(room.items[1].id);
        rig.Crowd.PlayAtPost(a);
        Assert.Equal("Complain", a.act);
        rig.Crowd.EndAct(a);
        Assert.True(cat.fun > 0.2);
        double fun = cat.fun;
        rig.Crowd.EndAct(a);
        Assert.Equal(fun, cat.fun);

        // an agent without a state record plays the act but never settles it
        a.data = null;
        // Back to the starting value, so any payout would show; the errand still points at a real
        // bath, which leaves the missing record as the only reason for none.
        cat.hygiene = 0.1;
        a.Errand.ToBath(room.items[0].id);
        rig.Crowd.GetInBath(a);
        rig.Crowd.EndAct(a);
        Assert.Equal(0.1, cat.hygiene);
    }

    /// <summary>
    /// Sitting down moves the cat onto the box, a square it could not walk off normally, so a scare
    /// has to put it back where it stood before the scared act plays.
    /// </summary>
    [Fact]
    public void AScaredCatLeavesTheBoxWhereItGotIn()
    {
        using var rig = Rig(out var room, (s, m) => { HouseRig.Put(s, m, "litter_box", 6, 6); CrowdRig.Cat(s, "c1", m); });
        // no visit next door on the first plan: a travelling cat is not scared
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        var a = rig.Agent("c1");
        var before = a.go!.Position;
        a.Errand.ToPotty(room.items[0].id);
        rig.Crowd.SitOnPotty(a);
        Assert.NotEqual(before, a.go.Position);
        Assert.Equal("Poop", a.act);
        rig.Crowd.Scare(a);
        Assert.Equal(before, a.go.Position);
        Assert.False(a.Acts.InBox);
        Assert.Equal("Scared", a.act);
        Assert.True(a.actOnce);
        // The scared act plays once, and the wait keeps the planner off the cat meanwhile.
        Assert.Equal(1.6f, a.wait);
    }

    /// <summary>
    /// Spots present at the first sync are only noted as known, so loading a dirty house blames no
    /// cat. A spot that appears later is given to a cat as an accident, unless the room has a box
    /// it could have used.
    /// </summary>
    [Fact]
    public void PoopBecomesAnAccidentOnlyAfterTheFirstSyncAndWithoutAUsableBox()
    {
        // Whether a spot is poop depends on its id, so ids are tried upwards from n until one
        // fits. The starts 0, 100 and 200 keep the three spots apart as long as a hit comes within
        // a hundred tries.
        static DirtSpot Poop(GameState s, ModuleInstance m, int n)
        {
            // spots whose id hashes to poop
            for (int i = n; ; i++)
            {
                var spot = new DirtSpot { id = "d" + i, moduleId = m.id, gx = 5, gy = 5 };
                if (HouseView.IsPoop(spot)) return spot;
            }
        }
        using var rig = Rig(out var room, (s, m) => { CrowdRig.Cat(s, "c1", m); s.dirt.Add(Poop(s, m, 0)); });
        // no visit next door on the first plan: a travelling cat has no accident
        rig.Rand.Roll = 0.99f;
        rig.Frame();
        var a = rig.Agent("c1");
        Assert.Null(a.Errand.Accident);
        Assert.True(rig.Crowd.dirtSeeded);
        var fresh = Poop(rig.State, room, 100);
        rig.State.dirt.Add(fresh);
        // Called directly, so no plan in between can act on the accident before it is checked.
        rig.Crowd.Accidents();
        Assert.Same(fresh, a.Errand.Accident);
        // a usable box in the room takes the next one
        a.Errand.ToAccident(null);
        HouseRig.Put(rig.State, room, "litter_box", 1, 1);
        rig.State.dirt.Add(Poop(rig.State, room, 200));
        rig.Crowd.Accidents();
        Assert.Null(a.Errand.Accident);
    }

    /// <summary>
    /// One round lasts 4 + 4 + 2.5 = 10.5 s, after which the cook is back at step 0 and still
    /// working.
    /// </summary>
    [Fact]
    public void ACookChopsStirsAndServesOnFourFourAndTwoAndAHalfSeconds()
    {
        using var rig = Rig(out var room, (s, m) => { HouseRig.Put(s, m, "kitchen", 6, 6); CrowdRig.Cat(s, "c1", m, station: m.items[0].id); }, view: true);
        rig.Frame();
        var a = rig.Agent("c1");
        // The cat is put to work where it stands, so the clock starts with the first step and not
        // with the walk.
        a.Walk.Path.Clear();
        rig.Crowd.BeginWork(a);
        Assert.True(a.working);
        Assert.Equal("Work_Cook_Chop", rig.Crowd.WorkAct(a));
        var spots = a.Acts.CookSpots!;
        Assert.Equal(spots[0], a.workAt);
        Assert.Equal(0.5f, spots[1].X - spots[0].X, 4);
        var steps = new List<(double at, int step)>();
        int last = 0;
        double start = rig.Host.Scene.Time.Time;
        // Eleven seconds at 60 frames each: enough for the full round, too short for the next
        // change, due at 14.5 s.
        for (int f = 0; f < 60 * 11; f++)
        {
            rig.Frame();
            // Only changes are noted, with the time since the start, so the list holds one entry
            // for each step begun.
            if (a.Acts.CookStep != last) { steps.Add((rig.Host.Scene.Time.Time - start, a.Acts.CookStep)); last = a.Acts.CookStep; }
        }
        Assert.Equal([1, 2, 0], steps.Select(s => s.step));
        // each step puffs a little smoke from the pan: 21 motes from the house's pool of cook smoke, no new object
        var smoke = Assert.Single(rig.Host.Scene.Roots, n => n.Name == "Cook smoke").GetComponent<PuffPool>()!;
        Assert.Equal(steps.Count, smoke.Made);
        Assert.DoesNotContain(rig.Host.Scene.Roots, n => n.Name == "Smoke puff");
        Assert.Equal(4, steps[0].at, 1);
        Assert.Equal(8, steps[1].at, 1);
        Assert.Equal(10.5, steps[2].at, 1);
        Assert.True(a.working);
    }

    /// <summary>
    /// The wait is the act's length plus 0.1 s, with 2.2 s as the least. 90 rows at 30 a second are
    /// 3 s and give 3.1; 30 rows would give 1.1, and a missing table has no length, so both end at
    /// 2.2.
    /// </summary>
    [Theory]
    [InlineData(30, 2.2f)]
    [InlineData(90, 3.1f)]
    [InlineData(0, 2.2f)]
    public void ABiteWaitsItsActAndAMomentButAtLeastTwoSeconds(int rows, float wait)
    {
        using var rig = Rig(out _, (s, m) => CrowdRig.Cat(s, "c1", m));
        rig.Frame();
        // the act's table at 30 frames a second: 1 s, 3 s, or none
        var acts = rig.Crowd.Acts;
        acts.SetRoot("BiteCable", rows > 0 ? new CatLook.RootTable { pos = new System.Numerics.Vector3[rows] } : null);
        var a = rig.Agent("c1");
        a.Errand.ToMischief("cable");
        rig.Crowd.DoMischief(a);
        // Taken out before the check, so a failed assertion does not leave the table behind.
        acts.SetRoot("BiteCable", null);
        Assert.Equal(wait, a.wait, 4);
    }

    /// <summary>
    /// The damage is held in Strike while the act plays and goes through in EndAct. Until then
    /// ComingToBreak answers true for that cat and target.
    /// </summary>
    [Fact]
    public void ACableBiteFacesTheWallAndStrikesWhenItEnds()
    {
        using var rig = Rig(out _, (s, m) => CrowdRig.Cat(s, "c1", m));
        rig.Frame();
        var a = rig.Agent("c1");
        a.Errand.ToMischief("cable");
        rig.Crowd.DoMischief(a);
        Assert.Equal("BiteCable", a.act);
        Assert.Equal(2.2f, a.wait, 4);
        // Positive z points to the back of the room, where the wall is.
        Assert.Equal(Vector3.UnitZ, a.facing);
        Assert.Equal("cable", a.Acts.Strike);
        Assert.True(rig.Crowd.ComingToBreak("c1", "cable"));
        rig.Crowd.EndAct(a);
        Assert.Null(a.Acts.Strike);
        Assert.False(rig.Crowd.ComingToBreak("c1", "cable"));
    }

    /// <summary>
    /// The mood is 1 to 3, picked from the cat's hash plus the number of whole three-hour blocks:
    /// 2.99 is in block 0, 3.0 and 5.9 in block 1, 6.0 in block 2. The hash sets where each cat
    /// starts in the cycle.
    /// </summary>
    [Fact]
    public void PregnantMoodTurnsEveryThreeGameHours()
    {
        using var rig = Rig(out _, (s, m) => { CrowdRig.Cat(s, "c1", m).pregnancy = new Pregnancy(); });
        rig.Frame();
        var a = rig.Agent("c1");
        uint h = CatCrowd.Hash("c1");
        foreach (double hour in new[] { 0.0, 2.99, 3.0, 5.9, 6.0, 1e6 })
        {
            rig.State.gameHours = hour;
            // The block count is a ulong, so the sum cannot wrap at 32 bits, which would shift the
            // remainder.
            Assert.Equal(1 + (int)((h + (ulong)Math.Floor(hour / 3)) % 3), rig.Crowd.PregnantMood(a));
        }
        rig.State.gameHours = 2.99;
        int before = rig.Crowd.PregnantMood(a);
        rig.State.gameHours = 3;
        // Neighbouring blocks differ by one, so their remainders by 3 differ whatever the hash.
        Assert.NotEqual(before, rig.Crowd.PregnantMood(a));
    }

    // ------------------------------------------------------------------ scripted control

    [Fact]
    public void ADropOnABusyBedNapsOnAnotherFreeBedOrNotAtAll()
    {
        using var rig = Rig(out var room, (s, m) =>
        {
            HouseRig.Put(s, m, "cat_bed", 2, 6);
            HouseRig.Put(s, m, "cat_bed", 10, 6);
            CrowdRig.Cat(s, "c1", m);
            CrowdRig.Cat(s, "c2", m);
        });
        rig.Frame();
        var (a, b) = (rig.Agent("c1"), rig.Agent("c2"));
        // Ends what the first frame started, acts before plans, so both cats are idle and no bed
        // is taken by accident.
        rig.Crowd.EndAct(a); rig.Crowd.EndAct(b);
        EndPlan(a); EndPlan(b);
        b.Acts.Bed(room.items[0].id);
        // The second argument is the cat that asks, which is left out of the count: c2 does not
        // block its own bed.
        Assert.True(rig.Crowd.BedBusy(room.items[0].id!, "c1"));
        Assert.False(rig.Crowd.BedBusy(room.items[0].id!, "c2"));
        // Sends c1 to the bed c2 lies on. The request is only stored, with a short wait, and the
        // next plan looks for a bed.
        rig.Crowd.SendTo("c1", room.items[0].id!);
        Assert.True(a.Asked.Nap);
        Assert.Equal(0.2f, a.wait);
        EndPlan(a);
        rig.Crowd.PlanNext(a);
        Assert.True(a.Errand.Nap);
        Assert.Equal(room.items[1].id, a.Errand.Bed);
        // A request is good for one plan and is used up by it.
        Assert.False(a.Asked.Nap);
        // both beds taken: the request does nothing for that plan
        a.Errand.ToNap(false); a.Errand.ToBed(null);
        // c2 still lies on the first bed and now also heads for the second; a bed that is
        // somebody's target counts as taken.
        b.Errand.ToBed(room.items[1].id);
        rig.Crowd.SendTo("c1", room.items[0].id!);
        EndPlan(a);
        // Makes c1's own nap roll fail, so a nap could only come from the request.
        rig.Rand.Roll = 0.99f;
        rig.Crowd.PlanNext(a);
        Assert.False(a.Errand.Nap);
    }

    [Fact]
    public void ScriptedOperationsOnMissingCatsDoNothing()
    {
        using var rig = Rig(out var room, (s, m) => CrowdRig.Cat(s, "c1", m));
        rig.Frame();
        // An unknown cat counts as arrived, so a script waiting for it goes on.
        Assert.True(rig.Crowd.Arrived("nobody"));
        Assert.True(rig.Crowd.Arrived(null));
        Assert.Equal(Vector3.Zero, rig.Crowd.Position("nobody"));
        // The fallback direction is towards the open front of the house.
        Assert.Equal(new Vector3(0, 0, -1), rig.Crowd.Facing(null));
        Assert.Null(rig.Crowd.RoomOf("nobody"));
        Assert.False(rig.Crowd.VisitRoom("nobody", room.id));
        rig.Crowd.SendTo("nobody", "i1");
        rig.Crowd.Purr(null);
        // pose and bob leave an unstaged cat alone; unstage always leaves one plan in the room
        var a = rig.Agent("c1");
        var at = a.go!.Position;
        rig.Crowd.Pose("c1", Vector3.One, Quaternion.Identity);
        rig.Crowd.Bob("c1", Vector3.One, 10);
        Assert.Equal(at, a.go.Position);
        // Once staged, the cat can be placed at any point, even outside the room's floor.
        rig.Crowd.Stage("c1", new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), a.go.Position);
        // Released into the lobby while its home is the second room, so the one stay lets it plan
        // there once before it walks back.
        rig.Crowd.Unstage("c1", rig.State.modules[0].id);
        Assert.Equal(1, a.Plan.Stays);
        Assert.Equal(0.8f, a.wait);
    }
}
