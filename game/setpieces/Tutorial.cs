using System.Collections;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The tutorial: 23 guided steps, five of them gifts of a cat each, that teach the professions and their stations.
/// The step lives in the game state (<see cref="GameState.tutorial"/>) and changes only through the backend's
/// <c>StartTutorial</c> and <c>SetTutorial</c>; this object keeps only what a restart may lose (the step whose entry
/// ran, the running gift or fast-forward), so a saved game resumes at its step and plays its entry again.
/// </summary>
public sealed partial class Tutorial : GameView
{
    public enum Step
    {
        Welcome, Gift1, Summon, AssignWorker, Exploit, CollectJar, Gift2, AssignRecycler, CleanDirt, Gift3, Expand,
        PlaceBench, CraftTool, Gift4, PlaceKitchen, BuyFood, CookBuff, Gift5, SecondRoom, PlaceExplorer, Expedition,
        BuyPack, Done,
    }

    public const int Count = 23;
    /// <summary>The number of gift steps.</summary>
    public const int Gifts = 5;

    /// <summary>What the mafia brings on the builder's step, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, int>> WelcomeBox =
    [
        new("builder_bench", 1), new("blueprint_worker_1", 1), new("plank", 12), new("metal_sheet", 4), new("beam", 4), new("brick", 6),
    ];

    public const string WelcomeToast = "¡Tocan la puerta! Es la mafia gatuna…";
    public const string EndToast = "¡A jugar!";
    public const string SkipToast = "Tutorial saltado: tus gatos están en el libro (invócalos desde ahí) y las estaciones en el bolso";
    public const string JarLapse = "Adelantamos 4 horas para no esperar la producción…";
    public const string CraftLapse = "Adelantamos el tiempo mientras el constructor trabaja…";
    public const string CookLapse = "Adelantamos el tiempo hasta que el plato esté listo…";
    public const string BuildLapse = "Adelantamos el tiempo mientras el constructor levanta la habitación…";

    /// <summary>The step whose entry action has run; −1 after a start or a restart, so the entry runs again.</summary>
    internal int entered = -1;
    /// <summary>A gift or a fast-forward plays: the completion tests and the panel's button wait.</summary>
    internal bool busy;
    /// <summary>CollectJar: the worker's jar was seen full. CookBuff: a dish was seen in the cooking queue.</summary>
    internal bool sawFull, sawQueue;
    /// <summary>BuyFood: the pantry's total at entry. BuyPack: the packs opened at entry.</summary>
    internal double baseline;
    internal string? lapse;
    /// <summary>Set by the demo runner: the tutorial runs in demo mode too.</summary>
    internal bool DemoRun { get; set; }

    /// <summary>Where a gift cat is shown as if it came out of a pack; the pack-opening scene unless set.</summary>
    public IGiftStage? Stage;

    // the tutorial's own routines (gifts, fast-forwards, a late toast), all stopped by a skip
    private readonly List<Routine> routines = [];
    // the time scale a running fast-forward gives back
    private float? scaleBefore;
    // the house whose step was entered
    private GameState? enteredFor;

    /// <summary>What shows a gift: a pack-opening run for one card and its cat, and whether one is in progress.</summary>
    public interface IGiftStage
    {
        bool Active { get; }
        void Show(PackResult result, CatInstance cat);
    }

    private GameState S => Game.State;
    private IGameBackend B => Game.Backend;

    // ------------------------------------------------------------------ the surface

    /// <summary>A step is running: the state exists and its step is 0 to 22.</summary>
    public bool Active => Started && Game.HasBackend && Game.State is { tutorial: >= 0 and < Count };
    /// <summary>The step, clamped to Welcome .. Done.</summary>
    public Step Current => (Step)Math.Clamp(Started && Game.HasBackend ? Game.State?.tutorial ?? 0 : 0, 0, Count - 1);
    public bool Busy => busy;
    /// <summary>The caption of a running fast-forward, or none.</summary>
    public string? Lapse => lapse;
    public string Title => Texts[(int)Current].title;
    public string Text => Texts[(int)Current].text;
    /// <summary>The caption of the step's button: only the welcome and the end have one.</summary>
    public string? Button => Current switch { Step.Welcome => "Empezar", Step.Done => EndToast, _ => null };
    /// <summary>The current step counted from 1.</summary>
    public int StepNumber => (int)Current + 1;
    public int StepCount => Count;

    /// <summary>Starts the tutorial on the live house at its welcome (the backend clears the cats).</summary>
    public void Begin()
    {
        StopRoutines();
        B.StartTutorial();
        // the lobby's explorer table became a recycler in place, which the house view's change tracking does not see
        if (Game.House is { Started: true } house) house.ForceRebuild();
        busy = false;
        entered = -1;
    }

    /// <summary>The panel's button: on to the next step; at the end, the tutorial ends.</summary>
    public void Next()
    {
        if (!Active || busy) return;
        if (Current != Step.Done)
        {
            Advance();
            return;
        }
        B.SetTutorial(-1);
        Toast(EndToast);
    }

    public void Advance() => B.SetTutorial(S.tutorial + 1);

    /// <summary>
    /// Ends the tutorial at once: the running routines stop, time runs at its normal speed, what the skipped steps
    /// would still have given goes to the bag and gift cats to the book until there are five.
    /// </summary>
    public void Skip()
    {
        if (!Active) return;
        StopRoutines();
        scaleBefore = null;
        if (Game.TimeControl is { } time) time.TimeScale = 1;
        int s = (int)Current;
        var items = new Dictionary<string, int>();
        if (s <= (int)Step.Gift3)
            foreach (var (key, n) in WelcomeBox) items[key] = n;
        if (s <= (int)Step.Gift4)
        {
            items["kitchen"] = 1;
            items["explorer_table"] = 1;
        }
        else if (s <= (int)Step.Gift5) items["explorer_table"] = 1;
        if (items.Count > 0) B.GiveItems(items, s < (int)Step.Expand);
        var numbers = ModelNumbers();
        for (int n = 0; n < 10 && S.cats.Count <= 4; n++) B.GiftCat(numbers);
        B.SetTutorial(-1);
        Toast(SkipToast);
    }

    // ------------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        if (!Game.HasBackend || !Active) return;
        if (Game.Demo && !DemoRun) return;
        if (Game.Interface is { MenuOpen: true } || Game.Visits is { VisitingFriend: not null }) return;
        if (!ReferenceEquals(enteredFor, S))
        {
            // another house was loaded: its step is entered afresh, and nothing of the old one's routines goes on
            if (enteredFor != null) StopRoutines();
            enteredFor = S;
            entered = -1;
        }
        var step = Current;
        if ((int)step != entered)
        {
            entered = (int)step;
            sawFull = sawQueue = false;
            Enter(step);
        }
        if (!busy && !PackRunning && Done(step)) Advance();
    }

    /// <summary>The step's entry: the camera's focus, then its gift, fast-forward, dirt or baseline.</summary>
    internal void Enter(Step step)
    {
        Focus(step);
        switch (step)
        {
            case Step.Gift1 or Step.Gift2 or Step.Gift3 or Step.Gift4 or Step.Gift5:
                Run(Gift(step));
                break;
            case Step.CollectJar:
                FastForward(4, 5, JarLapse);
                break;
            case Step.CleanDirt:
                if (Navigation.Lobby(S) is { id: { } lobby } && S.dirt.Count == 0) B.AddDirt(lobby, 8);
                break;
            case Step.BuyFood:
                baseline = Pantry.Total(S);
                break;
            case Step.BuyPack:
                baseline = S.packsOpened;
                break;
        }
    }

    /// <summary>
    /// Frames what the step is about: the whole house while the player builds a room, else a room, selected; the
    /// gift steps select nothing, the pack opening comes over the house.
    /// </summary>
    internal void Focus(Step step)
    {
        if (Game.Interaction is not { Started: true } ix) return;
        if (step is Step.Expand or Step.SecondRoom)
        {
            ix.ClearSelection();
            ix.FocusHouse();
            return;
        }
        if (IsGift(step))
        {
            ix.ClearSelection();
            return;
        }
        if (FocusRoomOf(step) is not { } room) return;
        ix.SelectModule(room);
        ix.FocusRoom();
    }

    /// <summary>
    /// The room a step frames: the lobby on the first steps; then the first room besides the lobby; from the
    /// explorer's table on the last one (the newest); on the food step the first feeder's room. None on the steps
    /// that frame the house or when the house has no room.
    /// </summary>
    public string? FocusRoomOf(Step step)
    {
        if (step is Step.Expand or Step.SecondRoom) return null;
        var lobby = Navigation.Lobby(S);
        if (step == Step.BuyFood)
            foreach (var feeder in Pantry.Feeders(Game.Rules, S))
                if (PlotLogic.FindItemModule(S, feeder.id, out _) is { } feederRoom) return feederRoom.id;
        if (step <= Step.CleanDirt) return lobby?.id;
        ModuleInstance? pick = null;
        foreach (var m in S.modules)
        {
            if (ReferenceEquals(m, lobby) || !IsRoom(m)) continue;
            pick = m;
            if (step <= Step.Gift5) break;
        }
        return (pick ?? lobby)?.id;
    }

    private static bool IsGift(Step step) => step is Step.Gift1 or Step.Gift2 or Step.Gift3 or Step.Gift4 or Step.Gift5;

    /// <summary>Whether the step is complete; some tests start a fast-forward while they wait.</summary>
    internal bool Done(Step step)
    {
        switch (step)
        {
            case Step.Summon:
                foreach (var c in S.cats) if (c.moduleId != null) return true;
                return false;
            case Step.AssignWorker: return Working(Profession.Worker);
            case Step.Exploit:
                foreach (var (_, item) in StationsOf(Profession.Worker)) if (item.hyperSeconds > 0) return true;
                return false;
            case Step.CollectJar:
            {
                if (FirstStation(Profession.Worker) is not { } desk) return true;
                if (desk.jar >= 1)
                {
                    sawFull = true;
                    return false;
                }
                return sawFull;
            }
            case Step.AssignRecycler: return Working(Profession.Cleaner);
            case Step.CleanDirt: return S.dirt.Count == 0;
            case Step.Expand: return Rooms > 1;
            case Step.PlaceBench: return Working(Profession.Builder);
            case Step.CraftTool:
            {
                if (Bag.Count(S, "tool_worker_1") > 0) return true;
                foreach (var c in S.cats) if (c.tools is { Length: > 0 } t && t[0] > 0) return true;
                if (!busy && Queued(Profession.Builder))
                {
                    ShowQueue(Profession.Builder);
                    FastForward(1.3, 3, CraftLapse);
                }
                return false;
            }
            case Step.PlaceKitchen: return Working(Profession.Cook);
            case Step.BuyFood: return Pantry.Total(S) > baseline;
            case Step.CookBuff:
                if (Queued(Profession.Cook))
                {
                    sawQueue = true;
                    if (!busy)
                    {
                        ShowQueue(Profession.Cook);
                        FastForward(0.6, 3, CookLapse);
                    }
                    return false;
                }
                return sawQueue;
            case Step.SecondRoom:
            {
                if (Rooms > 2) return true;
                double most = 0;
                foreach (var m in S.modules) most = Math.Max(most, m.buildHoursLeft);
                if (most > 0 && Working(Profession.Builder) && !busy) FastForward(most + 0.3, 4, BuildLapse);
                return false;
            }
            case Step.PlaceExplorer: return Working(Profession.Explorer);
            case Step.Expedition:
                foreach (var c in S.cats) if (c.expedition != null) return true;
                return false;
            case Step.BuyPack: return S.packsOpened > baseline && !PackRunning;
            default: return false; // the welcome and the end wait for the button, the gifts for their routine
        }
    }

    // ------------------------------------------------------------------ the terms

    /// <summary>The finished rooms of the house that are not stairs or lifts.</summary>
    public int Rooms
    {
        get
        {
            int n = 0;
            foreach (var m in S.modules) if (IsRoom(m)) n++;
            return n;
        }
    }

    private bool IsRoom(ModuleInstance m) => m.buildHoursLeft <= 0 && !Navigation.IsConnector(Game.Rules, m);

    /// <summary>Some cat works at a station of the profession that stands in a room.</summary>
    public bool Working(Profession p)
    {
        foreach (var c in S.cats)
        {
            if (c.stationId == null || PlotLogic.FindItemModule(S, c.stationId, out var item) == null || item == null) continue;
            if (Game.Rules.ItemOf(item)?.profession == p) return true;
        }
        return false;
    }

    /// <summary>The stations of a profession over every room, in state order.</summary>
    public List<ItemInstance> Stations(Profession p)
    {
        var list = new List<ItemInstance>();
        foreach (var (_, item) in StationsOf(p)) list.Add(item);
        return list;
    }

    private StationWalk StationsOf(Profession p) => new(Game.Rules, S, p);

    private ItemInstance? FirstStation(Profession p)
    {
        foreach (var (_, item) in StationsOf(p)) return item;
        return null;
    }

    // while the clock runs for a job, its station's panel is open, so the queue shows the job filling
    private void ShowQueue(Profession p)
    {
        if (Game.Interaction is not { Started: true } ix) return;
        foreach (var (_, item) in StationsOf(p))
            if (item.queue is { Count: > 0 } && item.id is { } id)
            {
                ix.SelectStation(id);
                return;
            }
    }

    private bool Queued(Profession p)
    {
        foreach (var (_, item) in StationsOf(p)) if (item.queue is { Count: > 0 }) return true;
        return false;
    }

    /// <summary>The card numbers the cat art draws with a model, so the gifts prefer cats that look their best.</summary>
    public List<int> ModelNumbers()
    {
        var list = new List<int>();
        if (Game.Assets.Load<CatArt>("Cats/CatArt") is not { } art) return list;
        foreach (var e in art.cats) if (e.model != null && !list.Contains(e.number)) list.Add(e.number);
        return list;
    }

    private bool PackRunning => Stage?.Active ?? Game.Packs is { Active: true };

    private void Toast(string text) => Game.Toasts?.Toast(text);

    // ------------------------------------------------------------------ routines

    private void Run(IEnumerator body)
    {
        routines.RemoveAll(r => !r.IsRunning);
        routines.Add(StartRoutine(body));
    }

    // stops the gift, fast-forward and toast routines; a fast-forward cut short gives its time scale back
    private void StopRoutines()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
        if (scaleBefore is { } before && Game.TimeControl is { } time) time.TimeScale = Math.Max(1, before);
        scaleBefore = null;
        lapse = null;
        busy = false;
    }

    /// <summary>The step's gift: a cat out of a pack the player cuts (once per step, however often entered), then by step the mafia's box, the kitchen or the explorer's table.</summary>
    private IEnumerator Gift(Step step)
    {
        busy = true;
        if (S.tutorialCat == null)
        {
            var r = B.GiftCat(ModelNumbers());
            CatInstance? cat = null;
            foreach (var c in S.cats) if (c.id == r.id) cat = c;
            if (cat != null && Game.Rules.Cat(cat.def) is { } def) ShowGift(new PackResult { cat = def, sex = cat.sex }, cat);
            yield return null;
            while (PackRunning) yield return null;
        }
        switch (step)
        {
            case Step.Gift3:
                if (Navigation.Lobby(S) is { id: { } lobby } && Game.Interaction is { Started: true } ix)
                {
                    ix.SelectModule(lobby);
                    ix.FocusRoom();
                }
                Toast(WelcomeToast);
                yield return Wait(1.5f);
                var box = B.GiveItems(ToMap(WelcomeBox), true);
                // the step moves on with the box, so nothing that happens before its toast can bring it twice
                busy = false;
                Advance();
                yield return Wait(3f);
                Toast("Caja de bienvenida: " + box.message);
                yield break;
            case Step.Gift4:
                Toast("Cocina desbloqueada: " + B.GiveItems(new Dictionary<string, int> { ["kitchen"] = 1 }, false).message);
                break;
            case Step.Gift5:
                Toast("Para el explorador: " + B.GiveItems(new Dictionary<string, int> { ["explorer_table"] = 1 }, false).message);
                break;
        }
        busy = false;
        Advance();
    }

    private void ShowGift(PackResult result, CatInstance cat)
    {
        if (Stage is { } stage) stage.Show(result, cat);
        else if (Game.Packs is { Started: true } packs) packs.Show(result, cat);
    }

    private static Dictionary<string, int> ToMap(IEnumerable<KeyValuePair<string, int>> items)
    {
        var map = new Dictionary<string, int>();
        foreach (var (key, n) in items) map[key] = n;
        return map;
    }

    /// <summary>Runs the game's clock so that it plays that many game hours in that many real seconds, the step held meanwhile.</summary>
    internal void FastForward(double hours, float seconds, string text)
    {
        lapse = text;
        busy = true;
        // the clock jumps: the player is told by how much, not only by the panel's caption
        Toast(LapseToast(hours));
        float before = Game.TimeControl?.TimeScale ?? 1;
        scaleBefore = before;
        if (Game.TimeControl is { } time) time.TimeScale = (float)(hours * 3600 / seconds);
        Run(Lapsing(seconds, before));
    }

    /// <summary>What a fast-forward tells: "El reloj avanza 1,3 h" (minutes under an hour), in the interface's number format.</summary>
    internal static string LapseToast(double hours)
    {
        var es = System.Globalization.CultureInfo.GetCultureInfo("es-ES");
        return hours < 1
            ? string.Format(es, "El reloj avanza {0:0} min", Math.Max(1, Math.Round(hours * 60)))
            : string.Format(es, "El reloj avanza {0:0.#} h", hours);
    }

    private IEnumerator Lapsing(float seconds, float before)
    {
        yield return Wait(seconds);
        lapse = null;
        scaleBefore = null;
        if (Game.TimeControl is { } time) time.TimeScale = Math.Max(1, before);
        busy = false;
    }

    /// <summary>Waits that many real seconds on the unscaled clock: at least one frame for any positive time.</summary>
    private IEnumerator Wait(float seconds)
    {
        // a routine started in a frame's step is stepped again in that frame: that frame is not counted
        long from = Time.FrameCount;
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            if (Time.FrameCount != from) t += Time.UnscaledDeltaTime;
        }
    }

    // the items of the stations of one profession, without a list
    private readonly struct StationWalk(RulesData rules, GameState state, Profession p)
    {
        public Enumerator GetEnumerator() => new(rules, state, p);

        public struct Enumerator(RulesData rules, GameState state, Profession p)
        {
            int m = 0, i = -1;
            public (ModuleInstance room, ItemInstance item) Current { get; private set; }

            public bool MoveNext()
            {
                for (; m < state.modules.Count; m++, i = -1)
                {
                    var room = state.modules[m];
                    while (++i < room.items.Count)
                    {
                        var item = room.items[i];
                        if (rules.ItemOf(item) is { kind: ItemKind.Station } def && def.profession == p)
                        {
                            Current = (room, item);
                            return true;
                        }
                    }
                }
                return false;
            }
        }
    }
}
