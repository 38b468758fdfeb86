using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tobrisca.Game;

/// <summary>
/// A read-only window on a list its owner keeps. Walking it with foreach takes the list's own enumerator, so the
/// frame steps that walk the house's registries allocate nothing.
/// </summary>
public sealed class ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    public ListView(List<T> list) => this.list = list;

    public T this[int index] => list[index];
    public int Count => list.Count;
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

/// <summary>A read-only window on a dictionary its owner keeps; foreach over it allocates nothing either.</summary>
public sealed class MapView<TKey, TValue> : IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> map;

    public MapView(Dictionary<TKey, TValue> map) => this.map = map;

    public TValue this[TKey key] => map[key];
    public int Count => map.Count;
    public Dictionary<TKey, TValue>.KeyCollection Keys => map.Keys;
    public Dictionary<TKey, TValue>.ValueCollection Values => map.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => map.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => map.Values;
    public bool ContainsKey(TKey key) => map.ContainsKey(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => map.TryGetValue(key, out value);
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => map.GetEnumerator();
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => map.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => map.GetEnumerator();
}
