using System.Globalization;

namespace Tobrisca.Core;

/// <summary>Litter box queries: which items are boxes and which are full.</summary>
public static class Litter
{
    public static bool IsBox(RulesData r, ItemInstance? item) =>
        item != null && r.ItemOf(item) is { need: NeedKind.Toilet };

    public static bool IsFull(RulesData r, ItemInstance? item)
    {
        if (item == null) return false;
        var def = r.ItemOf(item);
        return def is { need: NeedKind.Toilet } && def.litterUses > 0 && item.litterUsed >= def.litterUses;
    }

    /// <summary>A room's name in event lines: its definition's name, else its definition id, in lower case.</summary>
    internal static string RoomName(RulesData r, ModuleInstance m) =>
        (r.Module(m.def)?.name ?? m.def ?? "").ToLower(CultureInfo.CurrentCulture);
}
