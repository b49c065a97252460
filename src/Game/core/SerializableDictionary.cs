namespace Quenmarrow;

/// <summary>
/// A map that keeps insertion order (writing an existing key keeps its place and replaces the value), stored
/// as two parallel arrays <see cref="_keys"/> and <see cref="_values"/>, filled only around encoding.
/// </summary>
public class SerializableDictionary<TValue> where TValue : class
{
    private readonly OrderedDictionary<string, TValue?> mMap = new(StringComparer.Ordinal);

    public string[]? _keys;
    public TValue?[]? _values;

    public int Count => mMap.Count;

    public TValue? this[string key]
    {
        get => mMap.TryGetValue(key, out var v) ? v : null;
        set => mMap[key] = value;
    }

    public bool ContainsKey(string key) => mMap.ContainsKey(key);

    public bool TryGetValue(string key, out TValue? value) => mMap.TryGetValue(key, out value);

    public void Clear() => mMap.Clear();

    /// <summary>Entries in insertion order.</summary>
    public OrderedDictionary<string, TValue?>.Enumerator GetEnumerator() => mMap.GetEnumerator();

    public KeyValuePair<string, TValue?> GetAt(int index) => mMap.GetAt(index);

    /// <summary>Fills the arrays from the map, in insertion order.</summary>
    public void OnBeforeSerialize()
    {
        _keys = new string[mMap.Count];
        _values = new TValue?[mMap.Count];
        for (int i = 0; i < mMap.Count; i++)
        {
            var kv = mMap.GetAt(i);
            _keys[i] = kv.Key;
            _values[i] = kv.Value;
        }
    }

    /// <summary>Rebuilds the map from the arrays (a key without a value gets null) and drops the arrays.</summary>
    public void OnAfterDeserialize()
    {
        mMap.Clear();
        if (_keys is not null)
        {
            for (int i = 0; i < _keys.Length; i++)
                mMap[_keys[i]] = _values is not null && i < _values.Length ? _values[i] : null;
        }
        _keys = null;
        _values = null;
    }
}

/// <summary>Key to record owner: what the store saves for one file.</summary>
public sealed class SaveGameDictionary : SerializableDictionary<ISaveData>
{
}

/// <summary>Key to record text: what one file holds.</summary>
public sealed class LoadGameDictionary : SerializableDictionary<string>
{
}
