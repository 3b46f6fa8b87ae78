using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Corvane.Analytics;

/// <summary>Event data and user properties: text keys to <see cref="PropertyValue"/>s, in insertion order.</summary>
/// <remarks>Adding a key that is already present is a programming error and throws. Clearing keeps the capacity, so
/// the module's reused maps stop allocating once they have grown to their working size.</remarks>
public sealed class PropertyMap : IReadOnlyDictionary<string, PropertyValue>
{
    private readonly List<KeyValuePair<string, PropertyValue>> m_entries;
    private readonly Dictionary<string, int> m_index;

    public PropertyMap(int capacity = 0)
    {
        m_entries = new(capacity);
        m_index = new(capacity, StringComparer.Ordinal);
    }

    public int Count => m_entries.Count;

    public PropertyValue this[string key] =>
        m_index.TryGetValue(key, out var i) ? m_entries[i].Value : throw new KeyNotFoundException($"no property \"{key}\"");

    public IEnumerable<string> Keys => m_entries.Select(static e => e.Key);

    public IEnumerable<PropertyValue> Values => m_entries.Select(static e => e.Value);

    /// <summary>Appends <paramref name="key"/>; throws when the map already holds it.</summary>
    public void Add(string key, PropertyValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_index.TryAdd(key, m_entries.Count))
            throw new ArgumentException($"the property map already holds the key \"{key}\"", nameof(key));
        m_entries.Add(new(key, value));
    }

    /// <summary>Appends <paramref name="key"/> unless the map already holds it; returns whether it was added.</summary>
    public bool TryAdd(string key, PropertyValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_index.TryAdd(key, m_entries.Count)) return false;
        m_entries.Add(new(key, value));
        return true;
    }

    /// <summary>Removes <paramref name="key"/>, keeping the order of the others; returns whether it was there.</summary>
    public bool Remove(string key)
    {
        if (!m_index.Remove(key, out var removed)) return false;
        m_entries.RemoveAt(removed);
        for (var i = removed; i < m_entries.Count; i++) m_index[m_entries[i].Key] = i;
        return true;
    }

    /// <summary>Appends every entry of <paramref name="other"/>, in its order.</summary>
    public void AddRange(PropertyMap other)
    {
        foreach (var entry in other) Add(entry.Key, entry.Value);
    }

    public void Clear()
    {
        m_entries.Clear();
        m_index.Clear();
    }

    public bool ContainsKey(string key) => m_index.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out PropertyValue value)
    {
        if (m_index.TryGetValue(key, out var i))
        {
            value = m_entries[i].Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>A new map with the same entries in the same order.</summary>
    public PropertyMap Copy()
    {
        var copy = new PropertyMap(Count);
        copy.AddRange(this);
        return copy;
    }

    /// <summary>Enumerates in insertion order without allocating.</summary>
    public List<KeyValuePair<string, PropertyValue>>.Enumerator GetEnumerator() => m_entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, PropertyValue>> IEnumerable<KeyValuePair<string, PropertyValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
