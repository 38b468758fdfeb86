using System.Globalization;

namespace Tobrisca.Core;

/// <summary>Litter box queries: which items are boxes and which are full.</summary>
public static class Litter
{
    public static bool IsBox(RulesData r, ItemInstance? item) =>
        item != null && r.Item(item.def) is { need: NeedKind.Toilet };

    public static bool IsFull(RulesData r, ItemInstance? item)
    {
        if (item == null) return false;
        var def = r.Item(item.def);
        return def is { need: NeedKind.Toilet } && def.litterUses > 0 && item.litterUsed >= def.litterUses;
    }

    /// <summary>A room's name in event lines: its definition's name in lower case, else its definition id.</summary>
    internal static string RoomName(RulesData r, ModuleInstance m)
    {
        var name = r.Module(m.def)?.name;
        return name != null ? name.ToLower(CultureInfo.CurrentCulture) : m.def ?? "";
    }
}

public static partial class HouseSim
{
    /// <summary>
    /// The litter pass of one room for h hours; returns the room's accidents in dirt spots.
    /// Runs in sub-spans that end whenever a box fills, so the cats of a full box crowd the others at once.
    /// </summary>
    internal static double UseLitter(RulesData r, ModuleInstance m, int cats, double hours, List<string>? events)
    {
        if (cats <= 0) return 0;
        double perVisit = r.economy!.toiletAccidentHours;
        double accidents = 0, remaining = hours;
        var boxes = new List<(ItemInstance item, ItemDef def)>();
        while (remaining > 1e-9)
        {
            boxes.Clear();
            long serves = 0;
            foreach (var it in m.items)
            {
                var def = r.Item(it.def);
                if (def is not { need: NeedKind.Toilet } || def.serves <= 0 || Litter.IsFull(r, it)) continue;
                boxes.Add((it, def));
                serves += def.serves;
            }

            long a = Math.Min(cats, serves);
            if (a == 0) return accidents + remaining * cats / perVisit;

            double rate = (double)a / boxes.Count / perVisit;
            double span = remaining;
            foreach (var (it, def) in boxes)
                if (def.litterUses > 0) span = Math.Min(span, (def.litterUses - it.litterUsed) / rate);

            foreach (var (it, def) in boxes)
            {
                if (def.litterUses <= 0) continue;
                // The box that ended the sub-span is full by definition, whatever the rounding says.
                bool ends = (def.litterUses - it.litterUsed) / rate <= span;
                it.litterUsed = Math.Min(def.litterUses, it.litterUsed + rate * span);
                if (ends || def.litterUses - it.litterUsed < 1e-9)
                {
                    it.litterUsed = def.litterUses;
                    events?.Add("El arenero de " + Litter.RoomName(r, m) + " está lleno: tócalo para limpiarlo");
                }
            }

            remaining -= span;
            accidents += span * (cats - a) / perVisit;
        }
        return accidents;
    }
}
