namespace Tobrisca.Core;

/// <summary>The order board: its size, filling and refilling, and what an order pays.</summary>
public static class Orders
{
    public static int Slots(RulesData r, GameState s)
    {
        var o = r.orders;
        long rooms = 0;
        foreach (var m in s.modules)
            if (!Navigation.IsConnector(r, m)) rooms++;
        long slots = o.startSlots + (long)o.slotsPerRoom * Math.Max(0, rooms - 1);
        return (int)Math.Clamp(Math.Min(o.maxSlots, slots), int.MinValue, int.MaxValue);
    }

    /// <summary>Fills and refills the board; true when anything changed. New slots first, then refills in board order.</summary>
    public static bool Refresh(RulesData r, GameState s, IRandom rng)
    {
        bool changed = false;
        int slots = Slots(r, s);
        while (s.orders.Count < slots)
        {
            var o = new OrderInstance { id = s.NewId("o") };
            Generate(r, s, o, rng);
            s.orders.Add(o);
            changed = true;
        }

        // Without anything worth asking for a refill could only give another empty order:
        // leave the slot waiting rather than redraw and report a change every tick.
        if (!HasCandidates(r)) return changed;

        foreach (var o in s.orders)
        {
            if (o.lines.Count > 0 || o.availableAt > s.gameHours) continue;
            Generate(r, s, o, rng);
            changed = true;
        }
        return changed;
    }

    /// <summary>Fills one order afresh from the rules and the draws alone.</summary>
    public static void Generate(RulesData r, GameState s, OrderInstance o, IRandom rng)
    {
        var rules = r.orders;
        o.lines.Clear();
        var candidates = Candidates(r);

        int kinds = Math.Min(candidates.Count, rules.minKinds + rng.Next(rules.maxKinds - rules.minKinds + 1));
        long value = 0;
        for (int n = 0; n < kinds; n++)
        {
            var item = candidates[rng.Next(candidates.Count)];
            candidates.Remove(item);
            int qty = rules.minQty + rng.Next(rules.maxQty - rules.minQty + 1);
            o.lines.Add(new OrderLine { item = item, qty = qty });
            value += (long)qty * Bag.Value(r, item);
        }

        o.gold = rng.NextDouble() < rules.goldChance;
        o.reward = Reward(rules, value, o.gold);

        o.bonus = null;
        if (o.gold)
        {
            double d = rng.NextDouble();
            var p = (Profession)rng.Next(5);
            if (d < 0.6) o.bonus = Bag.BlueprintKey(p, 1 + rng.Next(2));
            else if (d < 0.9) o.bonus = Bag.ToolKey(p, 1);
            else o.bonus = Bag.SkinVoucher;
        }
        o.availableAt = 0;
    }

    /// <summary>The reward in cookies: the scaled value rounded up to fives; an exact product stays exact.</summary>
    internal static int Reward(OrderRules rules, long value, bool gold)
    {
        int fives = Costs.CeilScaled((int)Math.Min(value, int.MaxValue), rules.rewardFactor / 5);
        long reward = (long)fives * 5;
        if (gold) reward = (long)Math.Truncate(rules.goldMultiplier * reward);
        return (int)Math.Clamp(reward, 0, int.MaxValue);
    }

    /// <summary>The order has lines and the bag holds every item, counting an item asked for twice as the sum.</summary>
    public static bool CanDeliver(GameState s, OrderInstance o)
    {
        if (o.lines.Count == 0) return false;
        var need = new Dictionary<string, long>();
        foreach (var line in o.lines)
        {
            var key = line.item ?? "";
            need[key] = (need.TryGetValue(key, out var n) ? n : 0) + line.qty;
        }
        foreach (var (key, qty) in need)
            if (Bag.Count(s, key) < qty) return false;
        return true;
    }

    private static List<string> Candidates(RulesData r)
    {
        var list = new List<string>();
        foreach (var key in r.orders.pool)
            if (key != null && Bag.Value(r, key) > 0) list.Add(key);
        return list;
    }

    private static bool HasCandidates(RulesData r)
    {
        foreach (var key in r.orders.pool)
            if (key != null && Bag.Value(r, key) > 0) return true;
        return false;
    }
}
