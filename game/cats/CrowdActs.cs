using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What a cat visibly does at the end of a walk: eat, drink, sit on the box, bathe, scratch, nap, sweep, repair,
// cause a mischief, push a locked door, work, get scared. The needs themselves are the simulation's; the crowd
// writes the state only when a bath or a play ends.
public sealed partial class CatCrowd
{
    // ------------------------------------------------------------------ predicates

    public bool Resting(Agent a) => a.data is { } c && c.restUntil > S.gameHours;

    public bool Works(Agent a) => a.stationId is not null && a.data?.pregnancy is null && !Powerless(a);

    public bool Powerless(Agent a)
    {
        if (a.stationId is null) return false;
        if (!HouseSim.Powered(S)) return true;
        var room = PlotLogic.FindItemModule(S, a.stationId, out _);
        return Breakdowns.Dark(S, room);
    }

    /// <summary>A free cleaner: its station is a cleaner's with an empty queue, and it is not resting, pregnant or leaving.</summary>
    public bool Sweeper(Agent a) =>
        a.tool == Profession.Cleaner && a.station is { } st && st.queue.Count == 0
        && !Resting(a) && a.data?.pregnancy is null && a.leaving == 0;

    public bool Wading(Agent a) => !a.Riding && Breakdowns.Flooded(S, PlotLogic.Module(S, a.room));

    /// <summary>1 angry, 2 sad, 3 stressed, changing every 3 game hours; 0 without a pregnancy.</summary>
    public int PregnantMood(Agent a)
    {
        if (a.data is not { pregnancy: not null } || StagedCats.Busy(Game, a.id)) return 0;
        ulong step = (ulong)Math.Max(0, Math.Floor(S.gameHours / 3));
        return 1 + (int)(((ulong)Hash(a.id) + step) % 3UL);
    }

    public string MoodSuffix(Agent a)
    {
        if (a.data is not { } c) return "";
        double h = S.gameHours;
        if (c.tired) return "_Tired";
        if (c.stressed) return "_Stressed";
        if ((c.mealBuff > 0 && c.mealBuffUntil > h) || (c.drinkBuff > 0 && c.drinkBuffUntil > h) || c.pettedUntil > h) return "_Excited";
        return "";
    }

    /// <summary>The work act of the station's profession with the mood suffix; none when the profession has none.</summary>
    public string? WorkAct(Agent a)
    {
        string? act = a.tool switch
        {
            Profession.Worker => "Work_Worker",
            Profession.Builder => "Work_Builder",
            Profession.Cook => CookActs[Math.Clamp(a.cookStep, 0, 2)],
            Profession.Cleaner => "Work_Recycler",
            Profession.Explorer => a.station is { queue.Count: > 0 } ? "Work_Explorer" : null,
            _ => null,
        };
        return act is null ? null : Suffixed(act, MoodSuffix(a));
    }

    // suffixed act names made once per pair, so the per-frame work act allocates nothing
    private readonly Dictionary<(string, string), string> suffixed = [];

    private string Suffixed(string act, string suffix)
    {
        if (suffix.Length == 0) return act;
        if (!suffixed.TryGetValue((act, suffix), out var s)) suffixed[(act, suffix)] = s = act + suffix;
        return s;
    }

    // ------------------------------------------------------------------ ending and scares

    /// <summary>Ends the act: its strike, kit, spot, bed, box and lifted place are undone; a bath or play is settled.</summary>
    public void EndAct(Agent a)
    {
        if (a.strike is not null) Strike(a);
        if (a.act == "Repair" && a.id is not null) House?.CloseWrenchKit(a.id);
        a.atSpot = false;
        a.act = null;
        a.actOnce = false;
        a.napping = false;
        if (a.returnAt is { } back)
        {
            if (a.go is not null) a.go.Position = back;
            a.returnAt = null;
        }
        OutOfBox(a);
        if (a.bathing is not null) FinishBath(a);
        if (a.playing is not null) FinishPlay(a);
        a.onBed = null;
    }

    public void Scare(Agent a)
    {
        if (a.staged || a.held || a.flying || a.leaving != 0 || a.travelTo is not null) return;
        EndAct(a);
        a.working = false;
        a.nap = false;
        a.sweep = false;
        ClearPath(a);
        a.potty = null;
        a.act = "Scared";
        a.actOnce = true;
        a.wait = 1.6f;
    }

    /// <summary>Every shown cat that is free to be scared gets scared within 0.6 s.</summary>
    public void ScareAll()
    {
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            if (a.go is not { ActiveInHierarchy: true } || a.staged || a.held || a.flying || a.leaving != 0 || a.travelTo is not null) continue;
            a.scareIn = Rand.Range(0f, 0.6f);
        }
    }

    public void Strike(Agent a)
    {
        var kind = a.strike;
        a.strike = null;
        if (kind is not null && a.room is not null) House?.StrikeBreakdown(a.room, kind);
    }

    public void DoMischief(Agent a)
    {
        var kind = a.mischief;
        a.mischief = null;
        if (kind == "gorge")
        {
            a.act = "Gorge";
            a.actOnce = false;
            a.wait = 4;
            return;
        }
        a.act = kind == "cable" ? "BiteCable" : "BreakPipe";
        a.actOnce = true;
        a.facing = Vector3.UnitZ;
        a.wait = MathF.Max(ActLength(a.act) + 0.1f, 2.2f);
        a.atSpot = true;
        a.strike = kind;
        if (kind != "cable") a.shakeNext = true;
    }

    // ------------------------------------------------------------------ the rules' events made visible

    /// <summary>A new poop spot in a room without a usable box becomes the accident of a free cat there.</summary>
    public void Accidents()
    {
        var s = S;
        foreach (var spot in s.dirt)
        {
            if (spot.id is null || !knownDirt.Add(spot.id)) continue;
            if (!dirtSeeded || spot.attack || !HouseView.IsPoop(spot)) continue;
            var m = PlotLogic.Module(s, spot.moduleId);
            if (m is null) continue;
            bool usable = false;
            foreach (var it in m.items)
                if (Litter.IsBox(R, it) && !Litter.IsFull(R, it)) { usable = true; break; }
            if (usable) continue;
            for (int i = 0; i < order.Count; i++)
            {
                var a = order[i];
                if (a.room != m.id || a.working || a.leaving != 0 || a.held || a.flying || a.staged || a.travelTo is not null
                    || a.snack is not null || a.go is not { ActiveInHierarchy: true }) continue;
                a.accident = spot;
                ClearPath(a);
                a.nap = false;
                a.napping = false;
                a.sweep = false;
                a.wait = 0;
                break;
            }
        }
        dirtSeeded = true;
    }

    /// <summary>A working cat whose meal or drink time was pushed forward (it ate) takes a visible break.</summary>
    public void NoticeMeals(Agent a)
    {
        if (a.data is not { } c || DemoSolo is not null) return;
        if (a.mealSeen > 0 && a.mealSeen < c.nextMealAt && c.missedMeals == 0 && Works(a)) a.hungry = "meal";
        else if (a.drinkSeen > 0 && a.drinkSeen < c.nextDrinkAt && c.missedDrinks == 0 && c.lastDrink == "water" && Works(a)) a.hungry = "water";
        a.mealSeen = c.nextMealAt;
        a.drinkSeen = c.nextDrinkAt;
    }

    // ------------------------------------------------------------------ work

    public void BeginWork(Agent a)
    {
        a.workAt = null;
        a.cookSpots = null;
        a.working = true;
        if (a.stationId is null || House is not { } view || !view.StationStand(a.stationId, out var at, out var facing, out var right)) return;
        a.workAt = at;
        a.facing = facing;
        if (a.tool != Profession.Cook) return;
        float sq = Plot.gridSquare;
        a.cookSpots ??= new Vector3[3];
        a.cookSpots[0] = at - right * sq;
        a.cookSpots[1] = at;
        a.cookSpots[2] = at + right * sq;
        a.cookStep = 0;
        a.workAt = a.cookSpots[0];
        a.cookUntil = Now + 4;
    }

    /// <summary>The cook's round: chop at the left spot, stir at the stand point, serve at the right one.</summary>
    public void StepCook(Agent a)
    {
        if (a.cookSpots is not { } spots || Now < a.cookUntil) return;
        a.cookStep = (a.cookStep + 1) % 3;
        var spot = spots[a.cookStep];
        a.workAt = spot;
        if (a.go is not null)
        {
            var p = a.go.Position;
            a.go.Position = new Vector3(spot.X, p.Y, spot.Z);
            BreedingScene.Puff(Game, a.go.Position + new Vector3(0, 0.3f, 0), 0.35f, 0.4f);
        }
        a.cookUntil = Now + (a.cookStep == 2 ? 2.5f : 4f);
    }

    // ------------------------------------------------------------------ acts on items

    private ItemInstance? ItemIn(Agent a, string? itemId, out ModuleInstance? room)
    {
        room = PlotLogic.Module(S, a.room);
        if (room is null || itemId is null) return null;
        foreach (var it in room.items) if (it.id == itemId) return it;
        return null;
    }

    /// <summary>Moves the agent onto the item's footprint centre, raised, facing the camera; it goes back when the act ends.</summary>
    private void OntoItem(Agent a, ModuleInstance m, ItemInstance it, float lift)
    {
        if (a.go is null) return;
        var p = a.go.Position;
        a.returnAt = p;
        var c = FootprintCenter(m, it);
        a.go.Position = new Vector3(c.X, p.Y + lift, c.Z);
        a.facing = -Vector3.UnitZ;
        a.go.Rotation = LookRotation(a.facing);
    }

    public void SitOnPotty(Agent a)
    {
        var id = a.potty;
        a.potty = null;
        if (!string.IsNullOrEmpty(id) && ItemIn(a, id, out var m) is { } it && m is not null)
        {
            OntoItem(a, m, it, 0.08f);
            if (it.def is { } d && d.StartsWith("litter_box_", StringComparison.Ordinal) && a.look is not null)
            {
                a.look.SetHidden(true);
                a.inBox = true;
            }
        }
        a.act = "Poop";
        a.actOnce = true;
        a.wait = 3;
    }

    public void OutOfBox(Agent a)
    {
        if (!a.inBox) return;
        a.inBox = false;
        a.look?.SetHidden(false);
    }

    public void GetInBath(Agent a)
    {
        var id = a.bath;
        a.bath = null;
        if (ItemIn(a, id, out var m) is { } it && m is not null && S.servicesOn)
        {
            bool shower = it.def == "shower";
            OntoItem(a, m, it, shower ? 0.05f : 0.25f);
            a.act = shower ? "Shower" : "Bath";
            a.actOnce = false;
            a.bathing = id;
            a.wait = Rand.Range(5f, 7f);
            if (shower) House?.PlayItem(id, "Open", "WaterOn");
            else House?.PlayItem(id, "Fill", "Idle");
            return;
        }
        a.wait = 1;
    }

    public void FinishBath(Agent a)
    {
        var id = a.bathing!;
        a.bathing = null;
        if (a.data is not null && a.id is not null) Game.Backend.Bathe(a.id, id);
        bool shower = PlotLogic.FindItemModule(S, id, out var it) is not null && it?.def == "shower";
        if (shower) House?.PlayItem(id, "Close", "Idle");
        else House?.PlayItem(id, "Drain", "Empty");
        a.shakeNext = true;
    }

    public void PlayAtPost(Agent a)
    {
        var id = a.play;
        a.play = null;
        if (ItemIn(a, id, out var m) is { } it && m is not null) TurnTo(a, FootprintCenter(m, it));
        a.playing = id;
        a.act = "Complain";
        a.actOnce = false;
        a.wait = Rand.Range(2.5f, 3.5f);
    }

    public void FinishPlay(Agent a)
    {
        var id = a.playing!;
        a.playing = null;
        if (a.data is not null && a.id is not null) Game.Backend.PlayAt(a.id, id);
    }

    private static void TurnTo(Agent a, Vector3 point)
    {
        if (a.go is null) return;
        var d = point - a.go.Position;
        d.Y = 0;
        if (d.Length() > 0.01f) a.facing = Vector3.Normalize(d);
    }

    public void ClimbOnBed(Agent a)
    {
        var bed = a.napBed;
        a.napBed = null;
        if (bed is null || BedBusy(bed, a))
        {
            a.napping = false;
            a.wait = 1;
            return;
        }
        a.onBed = bed;
        if (ItemIn(a, bed, out var m) is { } it && m is not null) OntoItem(a, m, it, 0.14f);
    }

    public void MaybeItch(Agent a)
    {
        if (a.data is not { hygiene: < 0.25 }) return;
        if (Rand.Value > 0.35f) return;
        a.act = "Itch";
        a.actOnce = true;
        a.wait = 2.2f;
    }

    // the acts the path-done handling starts directly

    private void StartRepair(Agent a)
    {
        a.repair = false;
        a.atSpot = true;
        a.facing = Vector3.UnitZ;
        a.act = "Repair";
        a.actOnce = false;
        a.wait = 3.5f;
        if (a.id is not null && a.go is not null) House?.OpenWrenchKit(a.id, a.room, a.go.Position);
    }

    private void PushLockedDoor(Agent a)
    {
        int side = a.lockedSide;
        a.facing = side < 0 ? -Vector3.UnitX : Vector3.UnitX;
        a.atSpot = true;
        if (PlotLogic.Module(S, a.room) is { } m) House?.RattleDoor(m, side, 2.5f);
        a.lockedSide = 0;
        a.act = "Locked";
        a.actOnce = false;
        a.wait = 2.5f;
    }

    private void StartSweep(Agent a)
    {
        a.sweep = false;
        a.act = Suffixed("Sweep", MoodSuffix(a));
        a.actOnce = false;
        a.wait = Rand.Range(2.5f, 4f);
    }

    private void StartNap(Agent a)
    {
        a.nap = false;
        a.napping = true;
        a.wait = Rand.Range(8f, 14f);
        ClimbOnBed(a);
    }

    private void StartSnack(Agent a)
    {
        bool water = false;
        if (ItemIn(a, a.snack, out var m) is { } it && m is not null)
        {
            TurnTo(a, FootprintCenter(m, it));
            water = R.ItemOf(it) is { water: true };
        }
        a.act = water ? "Drink" : "Eat";
        a.actOnce = false;
        a.wait = Rand.Range(2.5f, 4f);
    }
}
