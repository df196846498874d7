using System.Collections;
using System.Globalization;

namespace Mirvo.Sdk;

/// <summary>
/// A JSON value of the SDK bridge: none, an object whose members keep the order in which they were
/// first set, an array, a text, a 32- or 64-bit integer, a double or a boolean.
/// <para>Requests are built as values and written with <see cref="ToJson"/>; answers are read with
/// <see cref="QZSDKJsonMapper.ToObject"/> and read member by member. Values are shared, not copied: a
/// container holds the very values stored in it, and a member or element may be no value at all (a
/// JSON null).</para>
/// <para>A fresh value becomes an object on its first access by name and an array on its first
/// <see cref="Add"/>; after that its kind stays. Misuse raises errors with fixed English texts.</para>
/// </summary>
internal sealed class QZSDKJsonData : IList, IDictionary
{
    internal const string NotInitializedMessage = "The JsonData instance has to be initialized first";
    internal const string NotDictionaryMessage = "Instance of JsonData is not a dictionary";
    internal const string NotListMessage = "Instance of JsonData is not a list";
    internal const string KeyNotTextMessage = "The key has to be a string";
    internal const string UnableToWrapMessage = "Unable to wrap the given object with JsonData";
    internal const string NotDoubleMessage = "Instance of JsonData doesn't hold a double";
    internal const string NotIntMessage = "Instance of JsonData doesn't hold an int";
    internal const string NotLongMessage = "Instance of JsonData doesn't hold a long";
    internal const string NotStringMessage = "Instance of JsonData doesn't hold a string";
    internal const string NotBooleanMessage = "Instance of JsonData doesn't hold a boolean";

    private List<QZSDKJsonData?>? inst_array;
    private bool inst_boolean;
    private double inst_double;
    private int inst_int;
    private long inst_long;
    private Dictionary<string, QZSDKJsonData?>? inst_object;
    private string? inst_string;
    private QZSDKJsonType type;
    private List<KeyValuePair<string, QZSDKJsonData?>>? object_list;

    internal QZSDKJsonData()
    {
    }

    internal QZSDKJsonData(bool boolean)
    {
        type = QZSDKJsonType.Boolean;
        inst_boolean = boolean;
    }

    internal QZSDKJsonData(double number)
    {
        type = QZSDKJsonType.Double;
        inst_double = number;
    }

    internal QZSDKJsonData(int number)
    {
        type = QZSDKJsonType.Int;
        inst_int = number;
    }

    internal QZSDKJsonData(long number)
    {
        type = QZSDKJsonType.Long;
        inst_long = number;
    }

    internal QZSDKJsonData(string? str)
    {
        type = QZSDKJsonType.String;
        inst_string = str;
    }

    /// <summary>
    /// Wraps a boolean, double, 32- or 64-bit integer or text, or a list or dictionary of such things
    /// (a dictionary's keys become member names by their display text).
    /// </summary>
    /// <exception cref="ArgumentException">Any other object, or no object.</exception>
    /// <exception cref="InvalidOperationException">The list or dictionary contains itself or nests too deeply.</exception>
    internal QZSDKJsonData(object? obj)
    {
        JsonNestingPath path = default;
        Wrap(obj, ref path);
    }

    private QZSDKJsonData(object obj, ref JsonNestingPath path)
    {
        Wrap(obj, ref path);
    }

    /// <summary>The member's value (which may be no value), or a new empty text when the name is absent; setting keeps a known name in its place.</summary>
    /// <exception cref="ArgumentNullException">No name; the value is left as it was.</exception>
    /// <exception cref="InvalidOperationException">The value is neither none nor an object.</exception>
    public QZSDKJsonData? this[string prop_name]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(prop_name);
            Dictionary<string, QZSDKJsonData?> table = EnsureDictionary();
            return table.TryGetValue(prop_name, out QZSDKJsonData? value) ? value : new QZSDKJsonData(string.Empty);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(prop_name);
            Dictionary<string, QZSDKJsonData?> table = EnsureDictionary();
            if (table.TryAdd(prop_name, value))
            {
                object_list!.Add(new KeyValuePair<string, QZSDKJsonData?>(prop_name, value));
                return;
            }
            object_list![IndexOfMember(prop_name)] = new KeyValuePair<string, QZSDKJsonData?>(prop_name, value);
            table[prop_name] = value;
        }
    }

    /// <summary>An array's element, or an object's member value by its place in member order.</summary>
    /// <exception cref="InvalidOperationException">The value is neither an object nor an array.</exception>
    public QZSDKJsonData? this[int index]
    {
        get
        {
            EnsureCollection();
            return type == QZSDKJsonType.Array ? inst_array![index] : object_list![index].Value;
        }
        set
        {
            EnsureCollection();
            if (type == QZSDKJsonType.Array)
            {
                inst_array![index] = value;
                return;
            }
            string name = object_list![index].Key;
            object_list[index] = new KeyValuePair<string, QZSDKJsonData?>(name, value);
            inst_object![name] = value;
        }
    }

    private int Count => EnsureCollection().Count;

    bool IList.IsFixedSize => ((IList)EnsureList()).IsFixedSize;

    bool IList.IsReadOnly => ((IList)EnsureList()).IsReadOnly;

    object? IList.this[int index]
    {
        get => EnsureList()[index];
        set
        {
            EnsureList();
            this[index] = ToElement(value);
        }
    }

    int ICollection.Count => Count;

    bool ICollection.IsSynchronized => EnsureCollection().IsSynchronized;

    object ICollection.SyncRoot => EnsureCollection().SyncRoot;

    bool IDictionary.IsFixedSize => ((IDictionary)EnsureDictionary()).IsFixedSize;

    bool IDictionary.IsReadOnly => ((IDictionary)EnsureDictionary()).IsReadOnly;

    ICollection IDictionary.Keys
    {
        get
        {
            EnsureDictionary();
            var names = new List<string>(object_list!.Count);
            foreach (KeyValuePair<string, QZSDKJsonData?> member in object_list)
                names.Add(member.Key);
            return names;
        }
    }

    ICollection IDictionary.Values
    {
        get
        {
            EnsureDictionary();
            var values = new List<QZSDKJsonData?>(object_list!.Count);
            foreach (KeyValuePair<string, QZSDKJsonData?> member in object_list)
                values.Add(member.Value);
            return values;
        }
    }

    object? IDictionary.this[object key]
    {
        get
        {
            Dictionary<string, QZSDKJsonData?> table = EnsureDictionary();
            return key is string name && table.TryGetValue(name, out QZSDKJsonData? value) ? value : null;
        }
        set
        {
            if (key is not string name)
                throw new ArgumentException(KeyNotTextMessage);
            this[name] = ToElement(value);
        }
    }

    public static implicit operator QZSDKJsonData(bool data) => new(data);

    public static implicit operator QZSDKJsonData(double data) => new(data);

    public static implicit operator QZSDKJsonData(int data) => new(data);

    public static implicit operator QZSDKJsonData(long data) => new(data);

    public static implicit operator QZSDKJsonData(string? data) => new(data);

    // A cast of no value fails like a cast of the wrong kind, with the same clear text.
    public static explicit operator bool(QZSDKJsonData? data) =>
        data?.type == QZSDKJsonType.Boolean ? data.inst_boolean : throw new InvalidCastException(NotBooleanMessage);

    public static explicit operator double(QZSDKJsonData? data) =>
        data?.type == QZSDKJsonType.Double ? data.inst_double : throw new InvalidCastException(NotDoubleMessage);

    public static explicit operator int(QZSDKJsonData? data) =>
        data?.type == QZSDKJsonType.Int ? data.inst_int : throw new InvalidCastException(NotIntMessage);

    public static explicit operator long(QZSDKJsonData? data) =>
        data?.type == QZSDKJsonType.Long ? data.inst_long : throw new InvalidCastException(NotLongMessage);

    public static explicit operator string?(QZSDKJsonData? data) =>
        data?.type == QZSDKJsonType.String ? data.inst_string : throw new InvalidCastException(NotStringMessage);

    /// <summary>True when <paramref name="jd"/> is no value or a value without payload.</summary>
    public static bool IsNull(QZSDKJsonData? jd) => jd is null || jd.type == QZSDKJsonType.None;

    /// <summary>Appends a value (a <see cref="QZSDKJsonData"/> itself, anything else wrapped) and gives its index; a fresh value becomes an array.</summary>
    /// <exception cref="ArgumentException">The value cannot be wrapped.</exception>
    /// <exception cref="InvalidOperationException">The value is neither none nor an array.</exception>
    public int Add(object? value)
    {
        QZSDKJsonData? element = ToElement(value);
        List<QZSDKJsonData?> list = EnsureList();
        list.Add(element);
        return list.Count - 1;
    }

    /// <summary>Empties an array or an object; does nothing to any other kind.</summary>
    public void Clear()
    {
        if (type == QZSDKJsonType.Array)
            inst_array!.Clear();
        else if (type == QZSDKJsonType.Object)
            ((IDictionary)this).Clear();
    }

    /// <summary>Whether the object has a member of that name (false for a key that is not a text); a fresh value becomes an object.</summary>
    /// <exception cref="InvalidOperationException">The value is neither none nor an object.</exception>
    public bool Contains(object? key)
    {
        Dictionary<string, QZSDKJsonData?> table = EnsureDictionary();
        return key is string name && table.ContainsKey(name);
    }

    /// <summary>The member table's own enumerator of (name, value) entries.</summary>
    /// <exception cref="InvalidOperationException">The value is neither none nor an object.</exception>
    public IDictionaryEnumerator Enumerator() => ((IDictionary)EnsureDictionary()).GetEnumerator();

    /// <summary>The element list of an array, itself (not a copy); no list for any other kind.</summary>
    public List<QZSDKJsonData?>? GetList() => type == QZSDKJsonType.Array ? inst_array : null;

    /// <summary>The compact JSON text of the value: members in the order first set, "null" for a value without payload.</summary>
    /// <exception cref="InvalidOperationException">The value contains itself or is nested deeper than <see cref="JsonNestingPath.MaxDepth"/>.</exception>
    public string ToJson()
    {
        JsonNestingPath path = default;
        return QZSDKMiniJSON.Serialize(ToPlain(this, ref path));
    }

    /// <summary>
    /// The display text by which the SDK reads answer members: a text itself, numbers in decimal,
    /// "True" or "False", "JsonData object", "JsonData array", "Uninitialized JsonData".
    /// </summary>
    public override string? ToString() => type switch
    {
        QZSDKJsonType.Object => "JsonData object",
        QZSDKJsonType.Array => "JsonData array",
        QZSDKJsonType.String => inst_string,
        QZSDKJsonType.Int => inst_int.ToString(CultureInfo.InvariantCulture),
        QZSDKJsonType.Long => inst_long.ToString(CultureInfo.InvariantCulture),
        QZSDKJsonType.Double => inst_double.ToString(CultureInfo.InvariantCulture),
        QZSDKJsonType.Boolean => inst_boolean ? "True" : "False",
        _ => "Uninitialized JsonData",
    };

    /// <summary>
    /// Same kind and same payload; objects and arrays only when they share the very same container,
    /// so two objects built alike are not equal. A not-a-number equals itself.
    /// </summary>
    public bool Equals(QZSDKJsonData? x)
    {
        if (x is null || x.type != type)
            return false;
        return type switch
        {
            QZSDKJsonType.None => true,
            QZSDKJsonType.Object => ReferenceEquals(inst_object, x.inst_object),
            QZSDKJsonType.Array => ReferenceEquals(inst_array, x.inst_array),
            QZSDKJsonType.String => string.Equals(inst_string, x.inst_string, StringComparison.Ordinal),
            QZSDKJsonType.Int => inst_int == x.inst_int,
            QZSDKJsonType.Long => inst_long == x.inst_long,
            QZSDKJsonType.Double => inst_double.Equals(x.inst_double),
            _ => inst_boolean == x.inst_boolean,
        };
    }

    int IList.Add(object? value) => Add(value);

    bool IList.Contains(object? value) => ((IList)EnsureList()).Contains(value);

    void IList.Clear() => EnsureList().Clear();

    int IList.IndexOf(object? value) => ((IList)EnsureList()).IndexOf(value);

    void IList.Insert(int index, object? value)
    {
        List<QZSDKJsonData?> list = EnsureList();
        list.Insert(index, ToElement(value));
    }

    void IList.Remove(object? value) => ((IList)EnsureList()).Remove(value);

    void IList.RemoveAt(int index) => EnsureList().RemoveAt(index);

    void ICollection.CopyTo(Array array, int index) => EnsureCollection().CopyTo(array, index);

    IEnumerator IEnumerable.GetEnumerator() => EnsureCollection().GetEnumerator();

    bool IDictionary.Contains(object key) => ((IDictionary)EnsureDictionary()).Contains(key);

    void IDictionary.Add(object key, object? value)
    {
        QZSDKJsonData? element = ToElement(value);
        IDictionary table = EnsureDictionary();
        table.Add(key, element);
        object_list!.Add(new KeyValuePair<string, QZSDKJsonData?>((string)key, element));
    }

    void IDictionary.Clear()
    {
        EnsureDictionary().Clear();
        object_list!.Clear();
    }

    IDictionaryEnumerator IDictionary.GetEnumerator()
    {
        EnsureDictionary();
        return new OrderedDictionaryEnumerator(object_list!.GetEnumerator());
    }

    void IDictionary.Remove(object key)
    {
        ((IDictionary)EnsureDictionary()).Remove(key);
        if (key is string name)
        {
            int index = IndexOfMember(name);
            if (index >= 0)
                object_list!.RemoveAt(index);
        }
    }

    /// <summary>An object of the members read from a text; a name read twice keeps its first place and its last value.</summary>
    internal static QZSDKJsonData FromMembers(ReadOnlySpan<KeyValuePair<string, QZSDKJsonData?>> members)
    {
        var value = new QZSDKJsonData
        {
            type = QZSDKJsonType.Object,
            inst_object = new Dictionary<string, QZSDKJsonData?>(members.Length),
            object_list = new List<KeyValuePair<string, QZSDKJsonData?>>(members.Length),
        };
        foreach (KeyValuePair<string, QZSDKJsonData?> member in members)
            value[member.Key] = member.Value;
        return value;
    }

    /// <summary>An array of the elements read from a text.</summary>
    internal static QZSDKJsonData FromElements(ReadOnlySpan<QZSDKJsonData?> elements)
    {
        var list = new List<QZSDKJsonData?>(elements.Length);
        list.AddRange(elements);
        return new QZSDKJsonData { type = QZSDKJsonType.Array, inst_array = list };
    }

    private static QZSDKJsonData? ToElement(object? value)
    {
        JsonNestingPath path = default;
        return ToElement(value, ref path);
    }

    private static QZSDKJsonData? ToElement(object? value, ref JsonNestingPath path) => value switch
    {
        null => null,
        QZSDKJsonData data => data,
        _ => new QZSDKJsonData(value, ref path),
    };

    private static object? ToPlain(QZSDKJsonData? value, ref JsonNestingPath path)
    {
        if (value is null)
            return null;
        switch (value.type)
        {
            case QZSDKJsonType.Object:
                path.Enter(value);
                var members = new OrderedDictionary<string, object?>(value.object_list!.Count);
                foreach (KeyValuePair<string, QZSDKJsonData?> member in value.object_list)
                    members[member.Key] = ToPlain(member.Value, ref path);
                path.Exit();
                return members;
            case QZSDKJsonType.Array:
                path.Enter(value);
                var elements = new List<object?>(value.inst_array!.Count);
                foreach (QZSDKJsonData? element in value.inst_array)
                    elements.Add(ToPlain(element, ref path));
                path.Exit();
                return elements;
            case QZSDKJsonType.String:
                return value.inst_string;
            case QZSDKJsonType.Int:
                return value.inst_int;
            case QZSDKJsonType.Long:
                return value.inst_long;
            case QZSDKJsonType.Double:
                return value.inst_double;
            case QZSDKJsonType.Boolean:
                return value.inst_boolean;
            default:
                return null;
        }
    }

    private void Wrap(object? obj, ref JsonNestingPath path)
    {
        switch (obj)
        {
            case bool boolean:
                type = QZSDKJsonType.Boolean;
                inst_boolean = boolean;
                return;
            case double number:
                type = QZSDKJsonType.Double;
                inst_double = number;
                return;
            case int number:
                type = QZSDKJsonType.Int;
                inst_int = number;
                return;
            case long number:
                type = QZSDKJsonType.Long;
                inst_long = number;
                return;
            case string text:
                type = QZSDKJsonType.String;
                inst_string = text;
                return;
            // A constructor cannot give back the value it is handed; to share a value, store it.
            case QZSDKJsonData:
                break;
            // An ordered dictionary is also a list; it is wrapped as the object it is.
            case IDictionary dictionary:
                WrapDictionary(dictionary, ref path);
                return;
            case IList list:
                WrapList(list, ref path);
                return;
        }
        throw new ArgumentException(UnableToWrapMessage);
    }

    private void WrapList(IList list, ref JsonNestingPath path)
    {
        path.Enter(list);
        var elements = new List<QZSDKJsonData?>(list.Count);
        for (int i = 0; i < list.Count; i++)
            elements.Add(ToElement(list[i], ref path));
        path.Exit();
        type = QZSDKJsonType.Array;
        inst_array = elements;
    }

    private void WrapDictionary(IDictionary dictionary, ref JsonNestingPath path)
    {
        path.Enter(dictionary);
        var table = new Dictionary<string, QZSDKJsonData?>(dictionary.Count);
        var order = new List<KeyValuePair<string, QZSDKJsonData?>>(dictionary.Count);
        IDictionaryEnumerator entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            string name = InvariantText.Of(entries.Key);
            QZSDKJsonData? element = ToElement(entries.Value, ref path);
            table.Add(name, element);
            order.Add(new KeyValuePair<string, QZSDKJsonData?>(name, element));
        }
        path.Exit();
        type = QZSDKJsonType.Object;
        inst_object = table;
        object_list = order;
    }

    private ICollection EnsureCollection() => type switch
    {
        QZSDKJsonType.Array => inst_array!,
        QZSDKJsonType.Object => inst_object!,
        _ => throw new InvalidOperationException(NotInitializedMessage),
    };

    private Dictionary<string, QZSDKJsonData?> EnsureDictionary()
    {
        if (type == QZSDKJsonType.Object)
            return inst_object!;
        if (type != QZSDKJsonType.None)
            throw new InvalidOperationException(NotDictionaryMessage);
        type = QZSDKJsonType.Object;
        inst_object = new Dictionary<string, QZSDKJsonData?>();
        object_list = new List<KeyValuePair<string, QZSDKJsonData?>>();
        return inst_object;
    }

    private List<QZSDKJsonData?> EnsureList()
    {
        if (type == QZSDKJsonType.Array)
            return inst_array!;
        if (type != QZSDKJsonType.None)
            throw new InvalidOperationException(NotListMessage);
        type = QZSDKJsonType.Array;
        inst_array = new List<QZSDKJsonData?>();
        return inst_array;
    }

    // Setting a known member scans the member order from the front; objects hold a handful of members.
    private int IndexOfMember(string name)
    {
        for (int i = 0; i < object_list!.Count; i++)
        {
            if (string.Equals(object_list[i].Key, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}
