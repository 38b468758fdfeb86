namespace Tobrisca.Core;

/// <summary>Litter boxes. The box queries come first; the litter operations are added with litter and dirt.</summary>
public static class Litter
{
    // --- Box queries, used by the needs report and the tick ---

    public static bool IsBox(RulesData r, ItemInstance? item) =>
        item != null && r.Item(item.def)?.need == NeedKind.Toilet;

    public static bool IsFull(RulesData r, ItemInstance? item)
    {
        if (!IsBox(r, item)) return false;
        int uses = r.Item(item!.def)!.litterUses;
        return uses > 0 && item.litterUsed >= uses;
    }
}
