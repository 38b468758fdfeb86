namespace Tobrisca.Core;

/// <summary>The shop's prices: consumables by their shop price, decor items by their cookies.</summary>
public static class Shop
{
    /// <summary>The shop price of a key, 0 when the shop does not sell it.</summary>
    public static int Price(RulesData r, string? key)
    {
        var consumable = r.Consumable(key);
        if (consumable != null && consumable.shopCookies != 0) return consumable.shopCookies;
        var item = r.Item(key);
        if (item != null && item.kind == ItemKind.Decor) return item.cookies;
        return 0;
    }

    /// <summary>Every material key the debug fill touches: room and item materials, then materials and consumables.</summary>
    public static List<string> DebugKeys(RulesData r)
    {
        var keys = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string? k)
        {
            if (k != null && seen.Add(k)) keys.Add(k);
        }
        foreach (var m in r.modules) foreach (var k in m.materials.Keys) Add(k);
        foreach (var i in r.items) foreach (var k in i.materials.Keys) Add(k);
        foreach (var m in r.materials) Add(m.id);
        foreach (var c in r.consumables) Add(c.id);
        return keys;
    }
}
