using System.Collections;

namespace Mirvo.Sdk;

/// <summary>Enumerates the members of a <see cref="QZSDKJsonData"/> object in the order in which they were first set.</summary>
internal sealed class OrderedDictionaryEnumerator : IDictionaryEnumerator
{
    private readonly IEnumerator<KeyValuePair<string, QZSDKJsonData?>> list_enumerator;

    public OrderedDictionaryEnumerator(IEnumerator<KeyValuePair<string, QZSDKJsonData?>> enumerator)
    {
        list_enumerator = enumerator;
    }

    public object Key => list_enumerator.Current.Key;

    public object? Value => list_enumerator.Current.Value;

    public DictionaryEntry Entry => new(Key, Value);

    public object Current => Entry;

    public bool MoveNext() => list_enumerator.MoveNext();

    public void Reset() => list_enumerator.Reset();
}
