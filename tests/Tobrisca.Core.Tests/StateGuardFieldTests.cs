using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Tobrisca.Core.Tests;

/// <summary>
/// The guard mends the state field by field from a hand-kept list, so a new field would slip past it unnoticed.
/// These tests find every number, list, map and record field of the state by reflection, spoil each one in
/// turn and check that the guard mends it to a usable value or refuses the text with a reason; never a throw,
/// never a bad value through.
/// </summary>
public class StateGuardFieldTests
{
    static readonly RulesData Rules = new() { plot = new PlotRules() };

    // A number the sample never holds: it marks the one spot of the text where the spoilt token goes.
    const double Marker = 0.123456789012345;
    const string MarkerText = "0.123456789012345";

    public static TheoryData<string> BadValues => new() { "NaN", "+Infinity", "-Infinity", "huge", "-huge", "null" };

    static double Number(string bad) => bad switch
    {
        "NaN" => double.NaN,
        "+Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        "huge" => 1e300,
        _ => -1e300,
    };

    // How each spoilt number is written when the writer cannot: JSON has no NaN, and infinity is a number too
    // big for a double.
    static string NumberToken(string bad) => bad switch
    {
        "NaN" => "NaN",
        "+Infinity" => "1e400",
        "-Infinity" => "-1e400",
        "huge" => "1e300",
        "-huge" => "-1e300",
        _ => "null",
    };

    enum SlotKind { Number, Reference, Element }

    /// <summary>One place of the state that can be spoilt, bound to one state object.</summary>
    sealed record Slot(string Path, SlotKind Kind, Action<object?> Set);

    [Theory]
    [MemberData(nameof(BadValues))]
    public void EveryFieldIsMendedOrRefusedThroughTheSaveText(string bad)
    {
        var problems = new List<string>();
        foreach (string path in SlotPaths(bad, text: true))
        {
            var s = SaveFormatTests.Populated();
            var slot = Slots(s).Single(x => x.Path == path);
            string text;
            if (slot.Kind == SlotKind.Number)
            {
                slot.Set(Marker);
                text = LocalBackend.Serialize(s);
                Assert.Single(Occurrences(text, MarkerText));
                text = text.Replace(MarkerText, NumberToken(bad));
            }
            else
            {
                slot.Set(null);
                text = LocalBackend.Serialize(s);
            }

            StateGuardResult r;
            try { r = StateGuard.Read(text, Rules); }
            catch (Exception e) { problems.Add(path + ": the guard threw " + e.GetType().Name + ": " + e.Message); continue; }
            if (r.state == null)
            {
                if (string.IsNullOrEmpty(r.refusal)) problems.Add(path + ": refused without a reason");
                var thrown = Record.Exception(() => LocalBackend.Deserialize(text, Rules));
                if (thrown is not StateRefusedException) problems.Add(path + ": Deserialize threw " + thrown?.GetType().Name);
                continue;
            }
            Check(r.state, path, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The same spoilt values put straight into the records, where the reader cannot stop them first: only the
    /// guard's own list stands between them and the game (a house built in code, a rules change, a bug).
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void EveryFieldIsMendedOrRefusedInTheRecords(string bad)
    {
        var problems = new List<string>();
        foreach (string path in SlotPaths(bad, text: false))
        {
            var s = SaveFormatTests.Populated();
            var slot = Slots(s).Single(x => x.Path == path);
            slot.Set(slot.Kind == SlotKind.Number ? Number(bad) : null);

            StateGuardResult r;
            try { r = StateGuard.Mend(s, Rules.plot); }
            catch (Exception e) { problems.Add(path + ": the guard threw " + e.GetType().Name + ": " + e.Message); continue; }
            if (r.state == null)
            {
                if (string.IsNullOrEmpty(r.refusal)) problems.Add(path + ": refused without a reason");
                continue;
            }
            if (r.mends.Count == 0) problems.Add(path + ": mended without a note");
            Check(r.state, path, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The sample must reach every field: each record present, each list and map with an entry. A new field or
    /// record that the sample leaves empty is named here, so it gets a value and the tests above try it.
    /// </summary>
    [Fact]
    public void TheSampleStateReachesEveryField()
    {
        var gaps = new List<string>();
        Walk(SaveFormatTests.Populated(), "$", (path, value, type) =>
        {
            if (value == null && !type.IsValueType) gaps.Add(path + " is null");
            else if (value is ICollection { Count: 0 }) gaps.Add(path + " is empty");
        });
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
        // The walk reaches every record kind of the save.
        var kinds = new HashSet<Type>();
        Walk(SaveFormatTests.Populated(), "$", (_, value, _) => { if (value != null) kinds.Add(value.GetType()); });
        Assert.Subset(kinds, new HashSet<Type>
        {
            typeof(ModuleInstance), typeof(ItemInstance), typeof(CraftJob), typeof(CatInstance), typeof(ExpeditionState),
            typeof(Pregnancy), typeof(DirtSpot), typeof(Breakdown), typeof(OrderInstance), typeof(OrderLine),
            typeof(MarketState), typeof(Listing), typeof(FriendState), typeof(SabotageGame), typeof(AttackState),
        });
    }

    // A whole number the sample never holds, marking the one spot of the text where the spoilt token goes.
    const int WholeMarker = 987654321;

    // Room placement and size, and the id counter: a value out of bounds there would reshape the house or run
    // out of ids, so those alone may still refuse the text.
    static bool MayRefuse(string path) =>
        System.Text.RegularExpressions.Regex.IsMatch(path, @"^\$\.modules\[\d+\]\.(x|level|width|height)$") || path == "$.nextId";

    /// <summary>
    /// Every whole-number field of the state (ints and longs, in records, maps, lists and arrays) spoilt in turn in
    /// the save text with a number far beyond its type: the guard clamps it and keeps the house, except where the
    /// number would reshape the house.
    /// </summary>
    [Theory]
    [InlineData("99999999999999999999999")]
    [InlineData("-99999999999999999999999")]
    [InlineData("1e400")]
    public void EveryWholeNumberBeyondItsTypeIsClampedNotRefused(string token)
    {
        var problems = new List<string>();
        var paths = WholeSlots(SaveFormatTests.Populated()).Select(x => x.Path).ToList();
        Assert.NotEmpty(paths);
        foreach (string path in paths)
        {
            var s = SaveFormatTests.Populated();
            WholeSlots(s).Single(x => x.Path == path).Set(WholeMarker);
            string text = LocalBackend.Serialize(s);
            if (Occurrences(text, WholeMarker.ToString(CultureInfo.InvariantCulture)).Count() != 1) { problems.Add(path + ": marker not unique"); continue; }
            text = text.Replace(WholeMarker.ToString(CultureInfo.InvariantCulture), token);
            StateGuardResult r;
            try { r = StateGuard.Read(text, Rules); }
            catch (Exception e) { problems.Add(path + ": the guard threw " + e.GetType().Name); continue; }
            if (r.state == null)
            {
                if (!MayRefuse(path)) problems.Add(path + ": refused the house (" + r.refusal + ")");
                continue;
            }
            Check(r.state, path, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Every int or long of the state, with a setter for it.</summary>
    static List<Slot> WholeSlots(GameState s)
    {
        var slots = new List<Slot>();
        void Visit(object obj, string path)
        {
            foreach (var f in SavedFields(obj.GetType()))
            {
                string p = path + "." + f.Name;
                object? value = f.GetValue(obj);
                if (f.FieldType == typeof(int)) { slots.Add(new Slot(p, SlotKind.Number, v => f.SetValue(obj, Convert.ToInt32(v, CultureInfo.InvariantCulture)))); continue; }
                if (f.FieldType == typeof(long)) { slots.Add(new Slot(p, SlotKind.Number, v => f.SetValue(obj, Convert.ToInt64(v, CultureInfo.InvariantCulture)))); continue; }
                if (value == null || value is string || f.FieldType.IsValueType) continue;
                if (IsRecord(f.FieldType)) { Visit(value, p); continue; }
                switch (value)
                {
                    case int[] arr when arr.Length > 0:
                        slots.Add(new Slot(p + "[0]", SlotKind.Element, v => arr[0] = Convert.ToInt32(v, CultureInfo.InvariantCulture)));
                        break;
                    case List<int> ints when ints.Count > 0:
                        slots.Add(new Slot(p + "[0]", SlotKind.Element, v => ints[0] = Convert.ToInt32(v, CultureInfo.InvariantCulture)));
                        break;
                    case Dictionary<string, int> map:
                        foreach (string key in map.Keys.ToList())
                            slots.Add(new Slot(p + "." + key, SlotKind.Element, v => map[key] = Convert.ToInt32(v, CultureInfo.InvariantCulture)));
                        break;
                    case IDictionary other:
                        foreach (object key in other.Keys.Cast<object>().ToList())
                            if (other[key] is { } e && IsRecord(e.GetType())) Visit(e, p + "." + key);
                        break;
                    case IList list:
                        for (int i = 0; i < list.Count; i++)
                            if (list[i] is { } e && IsRecord(e.GetType())) Visit(e, p + "[" + i + "]");
                        break;
                }
            }
        }
        Visit(s, "$");
        return slots;
    }

    static IEnumerable<int> Occurrences(string text, string what)
    {
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal))
            yield return i;
    }

    // The paths a bad value applies to: a spoilt number goes into every number; null into every non-nullable
    // reference and collection entry, and in a text also into every number.
    static List<string> SlotPaths(string bad, bool text) =>
        Slots(SaveFormatTests.Populated())
            .Where(x => bad == "null" ? text || x.Kind != SlotKind.Number : x.Kind == SlotKind.Number)
            .Select(x => x.Path).ToList();

    static readonly NullabilityInfoContext Nullability = new();

    // The entries' type of an array, list or set, the values' type of a map.
    static Type ElementType(Type t) => t.GetElementType() ?? t.GetGenericArguments().Last();

    static bool IsRecord(Type t) => t.IsClass && t.Namespace == typeof(GameState).Namespace;

    static IEnumerable<FieldInfo> SavedFields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() == null);

    /// <summary>Every place of the state that can be spoilt: numbers, non-nullable references, collection entries.</summary>
    static List<Slot> Slots(GameState s)
    {
        var slots = new List<Slot>();
        void Visit(object obj, string path)
        {
            foreach (var f in SavedFields(obj.GetType()))
            {
                string p = path + "." + f.Name;
                object? value = f.GetValue(obj);
                if (f.FieldType == typeof(double)) { slots.Add(new Slot(p, SlotKind.Number, v => f.SetValue(obj, v))); continue; }
                if (f.FieldType.IsValueType) continue;
                var info = Nullability.Create(f);
                if (info.ReadState == NullabilityState.NotNull) slots.Add(new Slot(p, SlotKind.Reference, v => f.SetValue(obj, v)));
                if (value == null || value is string) continue;
                if (IsRecord(f.FieldType)) { Visit(value, p); continue; }
                VisitCollection(value, p);
            }
        }
        void VisitCollection(object value, string p)
        {
            switch (value)
            {
                case IDictionary map:
                    foreach (object key in map.Keys.Cast<object>().ToList())
                    {
                        string ep = p + "." + key;
                        object? entry = map[key];
                        if (entry is double) slots.Add(new Slot(ep, SlotKind.Number, v => map[key] = v));
                        else if (entry != null && IsRecord(entry.GetType())) Visit(entry, ep);
                    }
                    break;
                case IList list when !ElementType(list.GetType()).IsValueType:
                    slots.Add(new Slot(p + "[0]", SlotKind.Element, v => list[0] = v));
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] != null && IsRecord(list[i]!.GetType())) Visit(list[i]!, p + "[" + i + "]");
                    break;
                case IEnumerable set when set.GetType().IsGenericType && set.GetType().GetGenericTypeDefinition() == typeof(HashSet<>):
                    slots.Add(new Slot(p + "[null]", SlotKind.Element, _ => set.GetType().GetMethod("Add")!.Invoke(set, [null])));
                    break;
            }
        }
        Visit(s, "$");
        return slots;
    }

    /// <summary>Walks every saved field of the state and every collection entry, records included.</summary>
    static void Walk(object obj, string path, Action<string, object?, Type> seen)
    {
        foreach (var f in SavedFields(obj.GetType()))
        {
            string p = path + "." + f.Name;
            object? value = f.GetValue(obj);
            seen(p, value, f.FieldType);
            if (value == null || value is string || f.FieldType.IsValueType) continue;
            if (IsRecord(f.FieldType)) { Walk(value, p, seen); continue; }
            if (value is IDictionary map)
            {
                foreach (DictionaryEntry e in map)
                {
                    seen(p + "." + e.Key, e.Value, map.GetType().GetGenericArguments()[1]);
                    if (e.Value != null && IsRecord(e.Value.GetType())) Walk(e.Value, p + "." + e.Key, seen);
                }
            }
            else if (value is IEnumerable items)
            {
                var elementType = ElementType(value.GetType());
                int i = 0;
                foreach (var e in items)
                {
                    string ep = p + "[" + i++ + "]";
                    seen(ep, e, elementType);
                    if (e != null && IsRecord(e.GetType())) Walk(e, ep, seen);
                }
            }
        }
    }

    /// <summary>What a state the guard let through must hold: finite, sane numbers and no null where none belongs.</summary>
    static void Check(GameState s, string spoilt, List<string> problems)
    {
        void Bad(string path, string what) => problems.Add(spoilt + ": let through " + path + " " + what);

        void Visit(object obj, string path)
        {
            foreach (var f in SavedFields(obj.GetType()))
            {
                string p = path + "." + f.Name;
                object? value = f.GetValue(obj);
                if (value is double d) { CheckNumber(d, p); continue; }
                if (f.FieldType.IsValueType) continue;
                var info = Nullability.Create(f);
                if (value == null)
                {
                    if (info.ReadState == NullabilityState.NotNull) Bad(p, "null");
                    continue;
                }
                if (value is string) continue;
                if (IsRecord(f.FieldType)) { Visit(value, p); continue; }
                var elementInfo = info.ElementType ?? info.GenericTypeArguments.LastOrDefault();
                bool elementsNotNull = elementInfo is { ReadState: NullabilityState.NotNull };
                if (value is IDictionary map)
                {
                    foreach (DictionaryEntry e in map)
                    {
                        if (e.Value is double dv) CheckNumber(dv, p + "." + e.Key);
                        else if (e.Value == null && elementsNotNull) Bad(p + "." + e.Key, "null");
                    }
                }
                else if (value is IEnumerable items)
                {
                    int i = 0;
                    foreach (var e in items)
                    {
                        string ep = p + "[" + i++ + "]";
                        if (e == null) { if (elementsNotNull) Bad(ep, "null"); }
                        else if (IsRecord(e.GetType())) Visit(e, ep);
                    }
                }
            }
        }

        void CheckNumber(double d, string p)
        {
            if (!double.IsFinite(d) || Math.Abs(d) > StateGuard.MaxMagnitude)
                Bad(p, "= " + d.ToString(CultureInfo.InvariantCulture));
        }

        Visit(s, "$");
        var thrown = Record.Exception(() => LocalBackend.Serialize(s));
        if (thrown != null) problems.Add(spoilt + ": the mended state cannot be written: " + thrown.Message);
    }
}
