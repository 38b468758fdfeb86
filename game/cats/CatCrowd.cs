using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The cats of the house. So far: the art table, which entry draws a card, dressing an agent in its model and
/// look, and the fur colour of the fight cloud. The agents' life (sync, steps, plans) comes with the crowd itself.
/// </summary>
public sealed partial class CatCrowd : GameView, ICatCrowd
{
    /// <summary>One cat of the house as the crowd shows it. Other parts read and write its fields directly.</summary>
    public sealed class Agent
    {
        public string? id;
        /// <summary>The cat's state record; replaced by every sync.</summary>
        public CatInstance? data;
        /// <summary>The agent's scene object (scale 0.5, 0.3 while growing), 0.5 above the floor.</summary>
        public Node? go;
        /// <summary>The placeholder capsule and its rarity ball, shown only while the cat has no model.</summary>
        public MeshRenderer? body, head;
        public CatLook? look;
        /// <summary>Renderers switched off near the camera.</summary>
        public List<MeshRenderer> hidden = [];
        public bool fat, closeUp;
    }

    /// <summary>Set by the backend's Changed; the crowd resyncs its agents.</summary>
    public bool resync;
    /// <summary>Set by the house view's rebuild; the crowd re-places its cats.</summary>
    public bool replace;

    internal readonly Dictionary<string, Agent> agents = new(StringComparer.Ordinal);
    private CatArt? art;
    private bool artLoaded;
    private readonly Dictionary<Rarity, List<CatArt.Entry>> standIns = [];

    /// <summary>Agents currently drawn by a model.</summary>
    public int Modelled { get; set; }

    // Needs the backend and the house view, whose rebuild it follows.
    protected override void OnInit()
    {
        Game.Backend.Changed += () => resync = true;
        if (Game.House is not null) Game.House.StructureRebuilt += () => replace = true;
    }

    private RulesData R => Game.Rules;
    private GameState S => Game.State;

    public IEnumerable<Agent> Agents => agents.Values;

    public object? Get(string catId) => catId is not null && agents.TryGetValue(catId, out var a) ? a : null;
    public Node? CatObject(string catId) => catId is not null && agents.TryGetValue(catId, out var a) ? a.go : null;
    public bool BedBusy(string bedId, string? leaveOut) => false;
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => false;
    public bool ComingToBreak(string catId, string kind) => false;
    public Node? CatModel(string? catId) => Look(catId)?.model;
    // The hand: stand-ins until the crowd holds, throws and sends its cats.
    public void BeginHold(string catId) { }
    public void HoldAt(string catId, Vector3 point) { }
    public void Release(string catId, Vector3 velocity, string? roomId) { }
    public void SendTo(string catId, string itemId) { }

    // ------------------------------------------------------------------ art

    /// <summary>The art table, loaded once on first read (a missing table stays missing).</summary>
    public CatArt? Art
    {
        get
        {
            if (artLoaded) return art;
            artLoaded = true;
            art = Game.Assets.Load<CatArt>("Cats/CatArt");
            LoadedArt(art);
            return art;
        }
    }

    /// <summary>Hands the loaded table to the look's motion tables.</summary>
    partial void LoadedArt(CatArt? table);

    /// <summary>The look of that cat's agent, or none without an agent or a model.</summary>
    public CatLook? Look(string? catId) => catId is not null && agents.TryGetValue(catId, out var a) ? a.look : null;

    /// <summary>
    /// The 32-bit FNV-1a hash over the UTF-16 code units of a text (a missing text hashes like the empty one).
    /// Every use reduces it with an unsigned modulo, never an absolute value.
    /// </summary>
    public static uint Hash(string? s) => StableHash.Of(s);

    /// <summary>The entry that draws a card: its own when modelled, else a stand-in of its rarity chosen by the seed id.</summary>
    public CatArt.Entry? LookEntry(CatDef? def, string? seedId = null)
    {
        if (def is null || Art is not { } table) return null;
        if (table.Find(def.number) is { model: not null } own) return own;
        if (!standIns.TryGetValue(def.rarity, out var list))
        {
            list = [];
            foreach (var c in R.cats)
                if (c.rarity == def.rarity && table.Find(c.number) is { model: not null } e) list.Add(e);
            if (list.Count == 0) foreach (var e in table.cats) if (e.model is not null) list.Add(e);
            standIns[def.rarity] = list;
        }
        if (list.Count == 0) return null;
        return list[(int)(Hash(seedId ?? def.id) % (uint)list.Count)];
    }

    /// <summary>Builds or rebuilds the agent's model and look.</summary>
    public void Dress(Agent agent)
    {
        var table = Art;
        Unhide(agent);
        if (agent.look is not null)
        {
            if (agent.look.model is { } old) { old.ActiveSelf = false; old.Destroy(); }
            agent.look = null;
            Modelled--;
        }
        var data = agent.data;
        var card = data is not null ? R.Cat(data.def) : null;
        var entry = LookEntry(card, agent.id);
        int number = entry?.number ?? card?.number ?? 0;
        bool kitten = data is not null && data.growingUntil > S.gameHours;
        var model = kitten ? table?.kitten ?? entry?.model : entry?.model;
        bool drawn = model is not null && (entry is not null || kitten) && data is not null;
        if (agent.body is not null) agent.body.Enabled = !drawn;
        if (agent.head is not null) agent.head.Enabled = !drawn;
        if (!drawn || agent.go is null) return;
        bool female = data!.sex == Sex.Female;
        var rng = Game.Random;
        bool dressed = false;
        if (!kitten && female && card is not null && table is not null)
        {
            CatArt.FemaleBody? fb = null;
            if (agent.closeUp && table.femaleCloseUp is { model: not null } cu && cu.Card(number) is not null) fb = cu;
            else
            {
                var fitting = table.femaleBodies.Where(b => b.model is not null && b.Card(number) is not null).ToList();
                if (fitting.Count > 0) fb = fitting[(int)(Hash(agent.id) % (uint)fitting.Count)];
            }
            if (fb is not null)
            {
                var c = fb.Card(number)!;
                agent.look = CatLook.Attach(agent.go, fb.model!, fb.controller ?? table.controller, true, false, c.fur, c.eyes, true, c.body, c.glint, rng);
                agent.look.CopyExtras(entry?.model);
                dressed = true;
            }
        }
        if (!dressed)
            agent.look = CatLook.Attach(agent.go, model!, table?.controller, female, kitten && model == table?.kitten,
                entry?.fur, entry?.eyes, false, null, null, rng);
        Modelled++;
        agent.fat = Breakdowns.Fat(S, data);
        DressBody(agent, entry, kitten, female);
    }

    /// <summary>The anatomy of adult males and the chubby shape of fat females.</summary>
    partial void DressBody(Agent agent, CatArt.Entry? entry, bool kitten, bool female);

    /// <summary>Shows the agent again if the crowd had hidden it near the camera.</summary>
    private static void Unhide(Agent agent)
    {
        foreach (var r in agent.hidden) if (!r.IsDestroyed) r.Enabled = true;
        agent.hidden.Clear();
    }

    /// <summary>The fur colour of the entry that draws the agent; opaque white without one.</summary>
    public ColorF FurColour(Agent agent)
    {
        var card = agent.data is not null ? R.Cat(agent.data.def) : null;
        return LookEntry(card, agent.id)?.furColor ?? ColorF.White;
    }

    /// <summary>
    /// Tints the fight cloud's paws, head and tail in the two fighters' colours through per-renderer overrides,
    /// leaving the shared materials untouched.
    /// </summary>
    public static void TintCloud(Node cloud, ColorF a, ColorF b)
    {
        var block = new PropertyBlock();
        foreach (var r in cloud.GetComponentsBelow<MeshRenderer>(includeInactive: true))
        {
            if (r.Material is not { } m || !m.HasProperty(Material.BaseColor)) continue;
            string n = m.Name;
            ColorF? c = n.StartsWith("M_Fight_PawA", StringComparison.Ordinal) || n.StartsWith("M_Fight_Head", StringComparison.Ordinal) ? a
                : n.StartsWith("M_Fight_PawB", StringComparison.Ordinal) || n.StartsWith("M_Fight_Tail", StringComparison.Ordinal) ? b : null;
            if (c is null) continue;
            r.GetPropertyBlock(block);
            block.SetColor(Material.BaseColor, c.Value);
            r.SetPropertyBlock(block);
        }
    }
}
