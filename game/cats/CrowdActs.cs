using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What a cat visibly does at the end of a walk: eat, drink, sit on the box, bathe, scratch, nap, sweep, repair,
// cause a mischief, push a locked door, work, get scared. The needs themselves are the simulation's; the crowd
// writes the state only when a bath or a play ends.
public sealed partial class CatCrowd
{
    /// <summary>
    /// What an act under way holds on to: the cook's round, the bath or post in use, the bed lain on, the box sat
    /// in, the place to go back to when lifted onto an item, the breakdown a mischief strikes, the meals seen.
    /// </summary>
    public sealed class AgentActs
    {
        private Vector3[]? cookSpots;
        private int cookStep;
        private float cookUntil;
        private double mealSeen = -1, drinkSeen = -1;
        private bool inBox, atSpot, napping;
        private string? strike, bathing, playing, onBed;
        private Vector3? returnAt;

        /// <summary>The cook's three spots, left to right, while it cooks.</summary>
        public IReadOnlyList<Vector3>? CookSpots => cookSpots;
        /// <summary>0 chopping, 1 stirring, 2 serving.</summary>
        public int CookStep => cookStep;
        /// <summary>The next meal and drink times last seen in the state.</summary>
        public double MealSeen => mealSeen;
        public double DrinkSeen => drinkSeen;
        /// <summary>Asleep, on a bed or where it stands.</summary>
        public bool Napping => napping;
        /// <summary>Hidden inside a covered litter box.</summary>
        public bool InBox => inBox;
        /// <summary>Standing at a wall spot of its act, where the wall clamp leaves it.</summary>
        public bool AtSpot => atSpot;
        /// <summary>The breakdown kind a mischief under way strikes.</summary>
        public string? Strike => strike;
        public string? Bathing => bathing;
        public string? Playing => playing;
        public string? OnBed => onBed;

        /// <summary>Starts the cook's round at the left of the stand point; the spot to work at.</summary>
        public Vector3 StartCooking(Vector3 at, Vector3 right, float square, float now)
        {
            cookSpots ??= new Vector3[3];
            cookSpots[0] = at - right * square;
            cookSpots[1] = at;
            cookSpots[2] = at + right * square;
            cookStep = 0;
            cookUntil = now + 4;
            return cookSpots[0];
        }

        public void StopCooking() => cookSpots = null;

        /// <summary>The cook moves on to the next spot when its time there is up.</summary>
        public bool NextCookSpot(float now, out Vector3 spot)
        {
            spot = default;
            if (cookSpots is not { } spots || now < cookUntil) return false;
            cookStep = (cookStep + 1) % 3;
            spot = spots[cookStep];
            cookUntil = now + (cookStep == 2 ? 2.5f : 4f);
            return true;
        }

        public void SeenMeals(double meal, double drink)
        {
            mealSeen = meal;
            drinkSeen = drink;
        }

        public void Doze(bool on) => napping = on;
        public void IntoBox() => inBox = true;

        /// <summary>Out of the box; true when it was in one.</summary>
        public bool LeaveBox()
        {
            bool was = inBox;
            inBox = false;
            return was;
        }

        public void Spot(bool at) => atSpot = at;
        public void Aim(string? kind) => strike = kind;

        public string? TakeStrike()
        {
            var kind = strike;
            strike = null;
            return kind;
        }

        public void Lifted(Vector3 from) => returnAt = from;

        public Vector3? TakeReturn()
        {
            var back = returnAt;
            returnAt = null;
            return back;
        }

        public void Bathe(string? itemId) => bathing = itemId;

        public string? TakeBath()
        {
            var id = bathing;
            bathing = null;
            return id;
        }

        public void Play(string? itemId) => playing = itemId;

        public string? TakePlay()
        {
            var id = playing;
            playing = null;
            return id;
        }

        public void Bed(string? bedId) => onBed = bedId;
    }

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
        && !Resting(a) && a.data?.pregnancy is null && a.Outing.Stage == 0;

    public bool Wading(Agent a) => !a.Riding && Breakdowns.Flooded(S, PlotLogic.Module(S, a.room));

    /// <summary>1 angry, 2 sad, 3 stressed, changing every 3 game hours; 0 without a pregnancy.</summary>
    public int PregnantMood(Agent a)
    {
        if (a.data is not { pregnancy: not null } || Game.Staged.Busy(a.id)) return 0;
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
            Profession.Cook => CookActs[Math.Clamp(a.Acts.CookStep, 0, 2)],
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
        if (a.Acts.Strike is not null) Strike(a);
        if (a.act == "Repair" && a.id is not null) House?.CloseWrenchKit(a.id);
        a.Acts.Spot(false);
        a.act = null;
        a.actOnce = false;
        a.Acts.Doze(false);
        if (a.Acts.TakeReturn() is { } back && a.go is not null) a.go.Position = back;
        OutOfBox(a);
        if (a.Acts.Bathing is not null) FinishBath(a);
        if (a.Acts.Playing is not null) FinishPlay(a);
        a.Acts.Bed(null);
    }

    public void Scare(Agent a)
    {
        if (a.Gaze.Staged || a.Hand.Held || a.Hand.Flying || a.Outing.Stage != 0 || a.Walk.To is not null) return;
        EndAct(a);
        a.working = false;
        a.Errand.ToNap(false);
        a.Errand.ToSweep(false);
        ClearPath(a);
        a.Errand.ToPotty(null);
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
            if (a.go is not { ActiveInHierarchy: true } || a.Gaze.Staged || a.Hand.Held || a.Hand.Flying || a.Outing.Stage != 0 || a.Walk.To is not null) continue;
            a.Mood.ScareAfter(Rand.Range(0f, 0.6f));
        }
    }

    public void Strike(Agent a)
    {
        var kind = a.Acts.TakeStrike();
        if (kind is not null && a.room is not null) House?.StrikeBreakdown(a.room, kind);
    }

    public void DoMischief(Agent a)
    {
        var kind = a.Errand.TakeMischief();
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
        a.Acts.Spot(true);
        a.Acts.Aim(kind);
        if (kind != "cable") a.Errand.Shake();
    }

    // ------------------------------------------------------------------ the rules' events made visible

    /// <summary>A new poop spot in a room without a usable box becomes the accident of a free cat there.</summary>
    public void Accidents()
    {
        var s = S;
        foreach (var spot in s.dirt)
        {
            if (spot.id is null || !knownDirt.Add(spot.id)) continue;
            if (!dirtSeeded || spot.attack || !DirtLooks.IsPoop(spot)) continue;
            var m = PlotLogic.Module(s, spot.moduleId);
            if (m is null) continue;
            bool usable = false;
            foreach (var it in m.items)
                if (Litter.IsBox(R, it) && !Litter.IsFull(R, it)) { usable = true; break; }
            if (usable) continue;
            for (int i = 0; i < order.Count; i++)
            {
                var a = order[i];
                if (a.room != m.id || a.working || a.Outing.Stage != 0 || a.Hand.Held || a.Hand.Flying || a.Gaze.Staged || a.Walk.To is not null
                    || a.Errand.Snack is not null || a.go is not { ActiveInHierarchy: true }) continue;
                a.Errand.ToAccident(spot);
                ClearPath(a);
                a.Errand.ToNap(false);
                a.Acts.Doze(false);
                a.Errand.ToSweep(false);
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
        if (a.Acts.MealSeen > 0 && a.Acts.MealSeen < c.nextMealAt && c.missedMeals == 0 && Works(a)) a.Errand.Hunger("meal");
        else if (a.Acts.DrinkSeen > 0 && a.Acts.DrinkSeen < c.nextDrinkAt && c.missedDrinks == 0 && c.lastDrink == "water" && Works(a)) a.Errand.Hunger("water");
        a.Acts.SeenMeals(c.nextMealAt, c.nextDrinkAt);
    }

    // ------------------------------------------------------------------ work

    public void BeginWork(Agent a)
    {
        a.workAt = null;
        a.Acts.StopCooking();
        a.working = true;
        if (a.stationId is null || House is not { } view || !view.StationStand(a.stationId, out var at, out var facing, out var right)) return;
        // cats sharing a station stand side by side along its front, the first at its stand point
        int seat = StationSeat(a);
        if (seat > 0) at += right * (StationSpacing * ((seat + 1) / 2) * (seat % 2 == 1 ? 1 : -1));
        a.workAt = at;
        a.facing = facing;
        if (a.tool != Profession.Cook) return;
        a.workAt = a.Acts.StartCooking(at, right, Plot.gridSquare, Now);
    }

    /// <summary>How far apart cats working at one station stand.</summary>
    public const float StationSpacing = 0.45f;

    /// <summary>The agent's place among the agents of its station, in the crowd's order.</summary>
    private int StationSeat(Agent a)
    {
        int seat = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (ReferenceEquals(o, a)) return seat;
            if (o.stationId == a.stationId) seat++;
        }
        return seat;
    }

    /// <summary>The cook's round: chop at the left spot, stir at the stand point, serve at the right one.</summary>
    // the cooks' smoke, one pool for the house
    private PuffPool? cookSmoke, pawDust;

    // the house's puff pools are made with the crowd, not on the frame of the first cook's puff or the first run
    private void KeepPuffs()
    {
        if (cookSmoke is not { IsDestroyed: false }) cookSmoke = PuffPool.CookSmoke(Scene, Game.Palette.Puff).Ready();
        if (pawDust is not { IsDestroyed: false }) pawDust = PuffPool.PawDust(Scene, Game.Palette.Puff).Ready();
    }

    public void StepCook(Agent a)
    {
        if (!a.Acts.NextCookSpot(Now, out var spot)) return;
        a.workAt = spot;
        if (a.go is not null)
        {
            var p = a.go.Position;
            a.go.Position = new Vector3(spot.X, p.Y, spot.Z);
            if (cookSmoke is not { IsDestroyed: false }) cookSmoke = PuffPool.CookSmoke(Scene, Game.Palette.Puff);
            // each puff turned its own way, drawn from the game's random as a puff's seed always was
            cookSmoke.Puff(a.go.Position + new Vector3(0, 0.3f, 0), Game.Random.Next());
        }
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
        a.Acts.Lifted(p);
        var c = FootprintCenter(m, it);
        a.go.Position = new Vector3(c.X, p.Y + lift, c.Z);
        a.facing = -Vector3.UnitZ;
        a.go.Rotation = LookRotation(a.facing);
    }

    public void SitOnPotty(Agent a)
    {
        var id = a.Errand.Potty;
        a.Errand.ToPotty(null);
        if (!string.IsNullOrEmpty(id) && ItemIn(a, id, out var m) is { } it && m is not null)
        {
            // one cat on a box at a time: the next waits its turn beside it
            if (OnItem(a, m, it))
            {
                a.Asked.PottyOn(id);
                a.wait = PottyTurn;
                return;
            }
            OntoItem(a, m, it, 0.08f);
            if (it.def is { } d && d.StartsWith("litter_box_", StringComparison.Ordinal) && a.look is not null)
            {
                a.look.SetHidden(true);
                a.Acts.IntoBox();
            }
        }
        a.act = "Poop";
        a.actOnce = true;
        a.wait = 3;
    }

    /// <summary>How long a cat waits beside a box another cat sits on before it tries again.</summary>
    public const float PottyTurn = 1.2f;

    // another cat sits on the item now (placed on its footprint centre by its act)
    private bool OnItem(Agent a, ModuleInstance m, ItemInstance it)
    {
        var c = FootprintCenter(m, it);
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (ReferenceEquals(o, a) || o.act != "Poop" || o.go is not { } go || o.room != a.room) continue;
            var p = go.Position;
            if (new Vector2(p.X - c.X, p.Z - c.Z).LengthSquared() < 0.3f * 0.3f) return true;
        }
        return false;
    }

    public void OutOfBox(Agent a)
    {
        if (a.Acts.LeaveBox()) a.look?.SetHidden(false);
    }

    public void GetInBath(Agent a)
    {
        var id = a.Errand.TakeBath();
        if (ItemIn(a, id, out var m) is { } it && m is not null && S.servicesOn)
        {
            bool shower = it.def == "shower";
            OntoItem(a, m, it, shower ? 0.05f : BathLift);
            // in a tub the cat lies along its length, so no paw or tail pokes through its sides
            if (!shower && R.ItemOf(it) is { } def && a.go is { } go)
            {
                DecorLogic.Footprint(def, it.rot, out int fw, out int fd);
                if (fw > fd)
                {
                    a.facing = -Vector3.UnitX;
                    go.Rotation = LookRotation(a.facing);
                }
            }
            a.act = shower ? "Shower" : "Bath";
            a.actOnce = false;
            a.Acts.Bathe(id);
            a.wait = Rand.Range(5f, 7f);
            if (shower) House?.PlayItem(id, "Open", "WaterOn");
            else House?.PlayItem(id, "Fill", "Idle");
            return;
        }
        a.wait = 1;
    }

    /// <summary>How high above the floor a bathing cat's origin is raised: onto the tub's bottom, below its rim.</summary>
    public const float BathLift = 0.2f;

    public void FinishBath(Agent a)
    {
        var id = a.Acts.TakeBath()!;
        if (a.data is not null && a.id is not null) Game.Backend.Bathe(a.id, id);
        bool shower = PlotLogic.FindItemModule(S, id, out var it) is not null && it?.def == "shower";
        if (shower) House?.PlayItem(id, "Close", "Idle");
        else House?.PlayItem(id, "Drain", "Empty");
        a.Errand.Shake();
    }

    public void PlayAtPost(Agent a)
    {
        var id = a.Errand.TakePlay();
        if (ItemIn(a, id, out var m) is { } it && m is not null) TurnTo(a, FootprintCenter(m, it));
        a.Acts.Play(id);
        a.act = "Complain";
        a.actOnce = false;
        a.wait = Rand.Range(2.5f, 3.5f);
    }

    public void FinishPlay(Agent a)
    {
        var id = a.Acts.TakePlay()!;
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
        var bed = a.Errand.TakeBed();
        if (bed is null || BedBusy(bed, a))
        {
            a.Acts.Doze(false);
            a.wait = 1;
            return;
        }
        a.Acts.Bed(bed);
        if (ItemIn(a, bed, out var m) is not { } it || m is null) return;
        OntoItem(a, m, it, BedLift);
        a.act = "ClimbBed";
        a.actOnce = true;
        // the climb's own motion lifts the cat onto the bed: it starts on the floor that far short of its place
        if (a.look is not null && a.go is { } go && ActLength("ClimbBed") > 0)
            go.Position -= Vector3.Transform(ClimbReach, go.Rotation);
    }

    private const float BedLift = 0.14f;
    // where the climb's motion ends, in the cat's own frame: up onto the mattress and forward onto it
    private static readonly Vector3 ClimbReach = new(0, BedLift, 0.3f);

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
        a.Errand.ToRepair(false);
        a.Acts.Spot(true);
        a.facing = Vector3.UnitZ;
        a.act = "Repair";
        a.actOnce = false;
        a.wait = 3.5f;
        if (a.id is not null && a.go is not null) House?.OpenWrenchKit(a.id, a.room, a.go.Position);
    }

    private void PushLockedDoor(Agent a)
    {
        int side = a.Errand.LockedSide;
        a.facing = side < 0 ? -Vector3.UnitX : Vector3.UnitX;
        a.Acts.Spot(true);
        if (PlotLogic.Module(S, a.room) is { } m) House?.RattleDoor(m, side, 2.5f);
        a.Errand.ToDoor(0);
        a.act = "Locked";
        a.actOnce = false;
        a.wait = 2.5f;
    }

    private void StartSweep(Agent a)
    {
        a.Errand.ToSweep(false);
        a.act = Suffixed("Sweep", MoodSuffix(a));
        a.actOnce = false;
        a.wait = Rand.Range(2.5f, 4f);
    }

    private void StartNap(Agent a)
    {
        a.Errand.ToNap(false);
        a.Acts.Doze(true);
        a.wait = Rand.Range(8f, 14f);
        ClimbOnBed(a);
    }

    private void StartSnack(Agent a)
    {
        bool water = false;
        if (ItemIn(a, a.Errand.Snack, out var m) is { } it && m is not null)
        {
            TurnTo(a, FootprintCenter(m, it));
            water = R.ItemOf(it) is { water: true };
        }
        a.act = water ? "Drink" : "Eat";
        a.actOnce = false;
        a.wait = Rand.Range(2.5f, 4f);
    }
}
