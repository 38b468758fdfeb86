using Tobrisca.Core;

namespace Tobrisca.Game;

// Rooms as the interface names them, and the house facts other pieces of the interface ask through the facade.
public sealed partial class Hud
{
    /// <summary>Whether no way leads to the room from the lobby (as of this frame).</summary>
    public bool Unconnected(ModuleInstance m) => facts.Unconnected(m);

    /// <summary>How many orders could be delivered now (as of this frame).</summary>
    public int DeliverableOrders => facts.Deliverable;

    /// <summary>The height the explorer tracker took this GUI event, + 8 (0 when none).</summary>
    public float TrackerHeight => tracker.Height;

    /// <summary>A room's caption: its name (or definition id), its column and its floor ("piso 1", "sótano 2").</summary>
    public string RoomName(ModuleInstance m) => RoomCaption(R, m);

    /// <summary>A room's caption under some rules.</summary>
    public static string RoomCaption(RulesData r, ModuleInstance m)
    {
        var name = r.Module(m.def)?.name is { Length: > 0 } n ? n : m.def ?? "";
        string floor = m.level >= 0 ? "piso " + HudNumbers.FormatWhole(m.level) : "sótano " + HudNumbers.FormatWhole(-(long)m.level);
        return name + " (" + HudNumbers.FormatWhole(m.x) + ", " + floor + ")";
    }

    /// <summary>Selects the room of the first breakdown of a kind ("cable" or "pipe") and frames it; nothing when there is none.</summary>
    public void FocusBreakdown(string kind)
    {
        foreach (var b in S.breakdowns)
        {
            if (b.kind != kind) continue;
            if (PlotLogic.Module(S, b.moduleId) is not { } m || Game.Interaction is not { } ix) return;
            ix.SelectModule(m.id);
            ix.FocusRoom();
            return;
        }
    }
}
