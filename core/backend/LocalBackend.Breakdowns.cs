/*
 * Removes a breakdown from the state by exact id and notifies; an unknown or already repaired id
 * fails with nothing changed.
 */
namespace Tobrisca.Core;

public partial class LocalBackend
{
    /// <summary>The player's repair: at once and free.</summary>
    public OpResult RepairBreakdown(string breakdownId)
    {
        var s = State;
        int i = s.breakdowns.FindIndex(b => string.Equals(b.id, breakdownId, StringComparison.Ordinal));
        if (i < 0) return OpResult.Fail("Ya está arreglado");
        // Read before RemoveAt, after which i no longer points at this breakdown.
        var kind = s.breakdowns[i].kind;
        s.breakdowns.RemoveAt(i);
        Notify();
        return OpResult.Ok(kind == Breakdowns.Cable ? "Cable arreglado: vuelve la luz" : "Tubería arreglada: el agua se seca");
    }
}
