using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// What the alerts, the banner, the dock and the room labels ask of the house, kept while what it reads stays.
/// Some answers of the rules allocate (the rooms reached from the lobby, the rooms' needs, whether an order can
/// be delivered): they are asked again only when a cheap signature of what they read changes.
/// </summary>
public sealed class HouseFacts : HudPanel
{
    private GameState? factsOf;
    private long factsFrame = -1;
    private int connectionSig, needsSig, ordersSig, repairSig;
    private readonly HashSet<string> unconnected = new(StringComparer.Ordinal);
    private int bedless, otherNeeds, deliverable;
    private string needLines = "";
    private RepairStep? repairStep;

    internal HouseFacts() { }

    /// <summary>Cats without a bed, as of this frame.</summary>
    public int Bedless { get { Refresh(); return bedless; } }

    /// <summary>Uncovered needs other than sleep, as of this frame, and up to six lines naming them.</summary>
    public int OtherNeeds { get { Refresh(); return otherNeeds; } }
    public string NeedLines { get { Refresh(); return needLines; } }

    /// <summary>How many orders could be delivered now (as of this frame).</summary>
    public int Deliverable { get { Refresh(); return deliverable; } }

    /// <summary>How many rooms no way leads to from the lobby (as of this frame).</summary>
    public int UnconnectedCount { get { Refresh(); return unconnected.Count; } }

    /// <summary>The repair step of a running sabotage (as of this frame).</summary>
    public RepairStep? RepairStep { get { Refresh(); return repairStep; } }

    /// <summary>Whether no way leads to the room from the lobby (as of this frame).</summary>
    public bool Unconnected(ModuleInstance m)
    {
        Refresh();
        return m.id is not null && unconnected.Contains(m.id);
    }

    private void Refresh()
    {
        var s = Game.State;
        long frame = Hud.Node is null ? -1 : Hud.Time.FrameCount;
        bool fresh = !ReferenceEquals(s, factsOf);
        if (!fresh && frame == factsFrame && frame >= 0) return;
        factsOf = s;
        factsFrame = frame;
        var r = Game.Rules;

        int sig = ConnectionSignature(s);
        if (fresh || sig != connectionSig)
        {
            connectionSig = sig;
            unconnected.Clear();
            foreach (var m in Navigation.Unconnected(r, s))
                if (m.id is not null) unconnected.Add(m.id);
        }

        sig = NeedsSignature(r, s);
        if (fresh || sig != needsSig)
        {
            needsSig = sig;
            bedless = otherNeeds = 0;
            var lines = new List<string>();
            foreach (var m in s.modules)
                foreach (var need in Needs.Room(r, s, m).needs)
                {
                    if (need.uncovered <= 0) continue;
                    if (need.need == NeedKind.Energy)
                    {
                        bedless += need.uncovered;
                        continue;
                    }
                    otherNeeds += need.uncovered;
                    lines.Add(Hud.RoomName(m) + ": " + HudNumbers.FormatWhole(need.uncovered) + " sin " + Needs.Label(need.need));
                }
            needLines = string.Join("\n", lines.Take(6));
        }

        sig = OrdersSignature(s);
        if (fresh || sig != ordersSig)
        {
            ordersSig = sig;
            deliverable = 0;
            foreach (var o in s.orders)
                if (Orders.CanDeliver(s, o)) deliverable++;
        }

        sig = RepairSignature(r, s);
        if (fresh || sig != repairSig)
        {
            repairSig = sig;
            repairStep = Friends.RepairTask(r, s);
        }
    }

    // the rooms, their openness, portals, closed doors and the power: what decides which rooms the lobby reaches
    private static int ConnectionSignature(GameState s)
    {
        var h = new HashCode();
        h.Add(s.modules.Count);
        foreach (var m in s.modules)
        {
            h.Add(m.id); h.Add(m.def); h.Add(m.x); h.Add(m.level); h.Add(m.width); h.Add(m.height); h.Add(m.buildHoursLeft <= 0);
            foreach (var item in m.items)
                if (item.link is not null) { h.Add(item.id); h.Add(item.def); h.Add(item.link); }
        }
        int doors = 0;
        foreach (var key in s.closedDoors) doors ^= StringComparer.Ordinal.GetHashCode(key);
        h.Add(doors); h.Add(s.closedDoors.Count); h.Add(s.servicesOn); h.Add(s.powerCut);
        return h.ToHashCode();
    }

    // the rooms' items (and full litter boxes) and where the cats are
    private static int NeedsSignature(RulesData r, GameState s)
    {
        var h = new HashCode();
        foreach (var m in s.modules)
        {
            h.Add(m.id);
            h.Add(m.items.Count);
            foreach (var item in m.items) { h.Add(item.def); h.Add(Litter.IsFull(r, item)); }
        }
        foreach (var c in s.cats) h.Add(c.moduleId);
        return h.ToHashCode();
    }

    // the orders' lines and what the bag holds of each
    private static int OrdersSignature(GameState s)
    {
        var h = new HashCode();
        foreach (var o in s.orders)
        {
            h.Add(o.lines.Count);
            foreach (var line in o.lines) { h.Add(line.item); h.Add(line.qty); h.Add(Bag.Count(s, line.item)); }
        }
        return h.ToHashCode();
    }

    // what the repair step of a sabotage says
    private static int RepairSignature(RulesData r, GameState s)
    {
        if (s.attack is not { } a) return 0;
        var h = new HashCode();
        h.Add(a.kind); h.Add(a.by); h.Add(a.hidden.Count); h.Add(a.fedIds.Count); h.Add(a.stolenMeals);
        int spots = 0;
        foreach (var d in s.dirt) if (d.attack) spots++;
        h.Add(spots); h.Add(s.powerCut); h.Add(Math.Ceiling(s.fuseLeft)); h.Add(Pantry.Total(s)); h.Add(Pantry.Capacity(r, s));
        foreach (var c in s.cats) h.Add(c.moduleId);
        return h.ToHashCode() | 1;
    }
}
