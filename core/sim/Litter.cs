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

    /// <summary>A room's name in event lines: its definition's name in lower case, else its definition id.</summary>
    internal static string RoomName(RulesData r, ModuleInstance m)
    {
        var name = r.Module(m.def)?.name;
        return name != null ? name.ToLower(CultureInfo.CurrentCulture) : m.def ?? "";
    }
}
