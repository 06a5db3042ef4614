/*
 * Keeps a hash map that can be stored as two parallel arrays and read back from them. All access
 * goes through the Map property, which first takes in any pending arrays and then returns the live
 * dictionary. OnBeforeSerialize writes the arrays from the map, and OnAfterDeserialize rebuilds
 * the map and sets the arrays to null. Non-null arrays therefore mean "load me", and they replace
 * the map's contents rather than merge with them. The two concrete classes differ only in how a
 * value is put into its array slot and taken out.
 */
using System.Collections;

namespace QuorrinKit.Audio.Utils;

/// <summary>Common base of the package's stored maps.</summary>
public abstract class SerializableDictionaryBase
{
    /// <summary>
    /// Non-generic root of the value wrappers, so that wrappers of different value types share one
    /// base.
    /// </summary>
    public abstract class Storage;

    /// <summary>
    /// Inside derived classes the plain name Dictionary means this nested type, not the one in
    /// System.Collections.Generic.
    /// </summary>
    public class Dictionary<TKey, TValue> : System.Collections.Generic.Dictionary<TKey, TValue> where TKey : notnull
    {
        public Dictionary()
        {
        }

        public Dictionary(IDictionary<TKey, TValue> dict) : base(dict)
        {
        }
    }
}

public static class SerializableDictionary
{
    /// <summary>A wrapper holding one stored value.</summary>
    public class Storage<T> : SerializableDictionaryBase.Storage
    {
        /// <summary>
        /// Holds the type's default, null for reference types, until a value is assigned.
        /// </summary>
        public T Data = default!;
    }
}

/// <summary>
/// A hash map at run time, stored in documents as two parallel arrays <c>keys</c> and <c>values</c>. Arrays filled by
/// a loader are taken into the map on first use (or by <see cref="OnAfterDeserialize"/>): a key stored twice ends with
/// its last value; arrays of different lengths are ignored.
/// </summary>
public abstract class AudioSerializableDictionaryBase<TKey, TValue, TValueStorage> : SerializableDictionaryBase, IDictionary<TKey, TValue>, IDictionary
    where TKey : notnull
{
    public TKey[]? keys;
    public TValueStorage[]? values;
    /// <summary>
    /// Use Map instead of this field, or entries still waiting in the arrays are missed.
    /// </summary>
    private readonly Dictionary<TKey, TValue> _dictionary;

    protected AudioSerializableDictionaryBase()
    {
        _dictionary = new Dictionary<TKey, TValue>();
    }

    protected AudioSerializableDictionaryBase(IDictionary<TKey, TValue> dict)
    {
        // Copies the entries, so later changes to the given dictionary do not show up here; the
        // keys use the default comparer.
        _dictionary = new Dictionary<TKey, TValue>(dict);
    }

    /// <summary>
    /// Must fill slot i in a form that GetValue can turn back into the same value, since a save
    /// followed by any access passes each value through both.
    /// </summary>
    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    protected abstract TValue GetValue(TValueStorage[] storage, int i);

    private Dictionary<TKey, TValue> Map
    {
        get
        {
            if (keys is not null && values is not null)
                OnAfterDeserialize();
            return _dictionary;
        }
    }

    public void CopyFrom(IDictionary<TKey, TValue> dict)
    {
        // Takes in pending arrays before clearing; otherwise the next access would load them over
        // the copied entries.
        var map = Map;
        map.Clear();
        foreach (var (key, value) in dict)
            map[key] = value;
    }

    public void OnBeforeSerialize()
    {
        // Reading through Map first keeps entries that were loaded but never used, which would
        // otherwise be overwritten by an empty snapshot.
        var map = Map;
        var n = map.Count;
        var k = new TKey[n];
        var v = new TValueStorage[n];
        var i = 0;
        foreach (var (key, value) in map)
        {
            k[i] = key;
            SetValue(v, i, value);
            i++;
        }
        // Assigned only after both arrays are complete. From here the next access to Map rebuilds
        // the dictionary from them, so they last only until the map is used again.
        keys = k;
        values = v;
    }

    public void OnAfterDeserialize()
    {
        // On a length mismatch both the map and the arrays stay as they are, and each later access
        // checks them again until they are replaced.
        if (keys is null || values is null || keys.Length != values.Length)
            return;
        _dictionary.Clear();
        // The indexer lets a repeated key overwrite where Add would throw: keys a, a with values
        // 1, 2 give a = 2.
        for (var i = 0; i < keys.Length; i++)
            _dictionary[keys[i]] = GetValue(values, i);
        // Marks the arrays as consumed; left in place, they would reset the map on every access
        // and lose later changes.
        keys = null;
        values = null;
    }

    /// <summary>
    /// Reading a missing key throws, while writing adds or replaces; Add throws on a key already
    /// present.
    /// </summary>
    public TValue this[TKey key] { get => Map[key]; set => Map[key] = value; }
    public ICollection<TKey> Keys => Map.Keys;
    public ICollection<TValue> Values => Map.Values;
    public int Count => Map.Count;
    public bool IsReadOnly => false;
    public void Add(TKey key, TValue value) => Map.Add(key, value);
    public bool ContainsKey(TKey key) => Map.ContainsKey(key);
    public bool Remove(TKey key) => Map.Remove(key);
    public bool TryGetValue(TKey key, out TValue value) => Map.TryGetValue(key, out value!);
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)Map).Add(item);
    public void Clear() => Map.Clear();
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)Map).Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)Map).CopyTo(array, arrayIndex);
    /// <summary>
    /// Removes the entry only if both key and value match, unlike removal by key.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)Map).Remove(item);
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => Map.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => Map.GetEnumerator();
    bool IDictionary.IsFixedSize => false;
    ICollection IDictionary.Keys => Map.Keys;
    ICollection IDictionary.Values => Map.Values;
    bool ICollection.IsSynchronized => false;
    object ICollection.SyncRoot => ((ICollection)Map).SyncRoot;
    /// <summary>
    /// Through the untyped interface, reading a key of the wrong type gives null, while writing one
    /// throws.
    /// </summary>
    object? IDictionary.this[object key] { get => ((IDictionary)Map)[key]; set => ((IDictionary)Map)[key] = value; }
    void IDictionary.Add(object key, object? value) => ((IDictionary)Map).Add(key, value);
    bool IDictionary.Contains(object key) => ((IDictionary)Map).Contains(key);
    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)Map).GetEnumerator();
    void IDictionary.Remove(object key) => ((IDictionary)Map).Remove(key);
    void ICollection.CopyTo(Array array, int index) => ((ICollection)Map).CopyTo(array, index);
}

/// <summary>A stored map whose values are stored as they are.</summary>
public class AudioSerializableDictionary<TKey, TValue> : AudioSerializableDictionaryBase<TKey, TValue, TValue> where TKey : notnull
{
    public AudioSerializableDictionary()
    {
    }

    public AudioSerializableDictionary(IDictionary<TKey, TValue> dict) : base(dict)
    {
    }

    protected override void SetValue(TValue[] storage, int i, TValue value) => storage[i] = value;

    protected override TValue GetValue(TValue[] storage, int i) => storage[i];
}

/// <summary>A stored map whose values are kept in wrapper objects.</summary>
public class AudioSerializableDictionary<TKey, TValue, TValueStorage> : AudioSerializableDictionaryBase<TKey, TValue, TValueStorage>
    where TKey : notnull
    where TValueStorage : SerializableDictionary.Storage<TValue>, new()
{
    public AudioSerializableDictionary()
    {
    }

    public AudioSerializableDictionary(IDictionary<TKey, TValue> dict) : base(dict)
    {
    }

    /// <summary>
    /// Creates a new wrapper for each entry on every save, so wrappers from an earlier load are not
    /// reused.
    /// </summary>
    protected override void SetValue(TValueStorage[] storage, int i, TValue value) => storage[i] = new TValueStorage { Data = value };

    /// <summary>
    /// Needs a wrapper in every slot that has a key.
    /// </summary>
    protected override TValue GetValue(TValueStorage[] storage, int i) => storage[i].Data;
}
