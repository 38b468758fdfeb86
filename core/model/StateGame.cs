/*
 * Holds one whole game as plain fields, whose initial values also stand in for keys a save leaves
 * out. After reading, StateGuard mends the state in place, replacing null collections and clamping
 * numbers, or refuses it. New records draw their ids from NewId.
 */
namespace Tobrisca.Core;

// The whole persisted game. Field order is the key order of the save: do not reorder.
public class GameState
{
    public int version = 1;
    /// <summary>
    /// The current step, or -1 for no tutorial. StateGuard ends the tutorial if a save holds a step
    /// above its LastTutorialStep.
    /// </summary>
    public int tutorial = -1;
    public string? tutorialCat;
    public double cookies;
    public Dictionary<string, int> inventory = new();
    public Dictionary<string, int> freeModules = new();
    public List<ModuleInstance> modules = new();
    public List<CatInstance> cats = new();
    public List<DirtSpot> dirt = new();
    public Dictionary<string, double> dirtAccumulator = new();
    public double cleanerAccumulator;
    public double gameHours;
    public double nextBillAt = 24;
    public double bornAt;
    public long unpaidBill;
    public bool servicesOn = true;
    public bool freeBuild;
    public int packsOpened;
    /// <summary>
    /// Must stay above every counter id in use; StateGuard moves it past the highest one it finds
    /// after a load.
    /// </summary>
    public int nextId = 1;
    public List<OrderInstance> orders = new();
    public int ordersDelivered;
    public double houseBuff;
    public double houseBuffUntil;
    public bool autoAssign = true;
    public List<string> hotbar = new();
    public HashSet<string> knownRecipes = new();
    public List<string> expeditionLog = new();
    public Dictionary<string, int> pantry = new();
    public bool autoKibble = true;
    public bool safeBreeding;
    public HashSet<string> wallpapers = new();
    public int kittensBorn;
    public int waterUses;
    public HashSet<string> closedDoors = new();
    public HashSet<string> guideSeen = new();
    public List<int> lettersTaken = new();
    public List<Breakdown> breakdowns = new();
    public long savedAtUnix;
    public MarketState market = new();
    public List<FriendState> friends = new();
    public List<string> socialLog = new();
    public string? helpRequest;
    public SabotageGame? sabotage;
    public AttackState? attack;
    public bool powerCut;
    public double fuseLeft = -1;
    public int guards;
    public double lastAttackedAt = -1;
    public int mafiaDeliveries;
    public int boardUpdates;

    // One counter for every prefix, so an id is never handed out twice in a state.
    public string NewId(string prefix)
    {
        // With nextId at 7, NewId("c") gives "c7" and a following NewId("i") gives "i8". A new
        // prefix must also be added to StateGuard's CounterPrefixes, or its ids are not counted
        // there.
        string id = prefix + nextId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        nextId++;
        return id;
    }
}
