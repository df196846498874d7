namespace Mirvo.Sdk;

/// <summary>
/// Makes the nodes of one kind of tree while <see cref="QZSDKMiniJSON"/> reads a text.
/// <para>The mapper builds <see cref="QZSDKJsonData"/> values straight from the text instead of
/// reading plain values first and copying them. Implementations are structs, so that the reader is
/// compiled once per tree kind and calls them directly.</para>
/// </summary>
/// <typeparam name="TValue">A node of the tree; no node stands for JSON null and for malformed input.</typeparam>
internal interface IJsonTreeBuilder<TValue>
    where TValue : class
{
    static abstract TValue Text(string value);

    static abstract TValue Int(int value);

    static abstract TValue Long(long value);

    static abstract TValue Double(double value);

    static abstract TValue Boolean(bool value);

    /// <summary>An object of the members in reading order; a name that comes again replaces the earlier value in its place.</summary>
    static abstract TValue Members(ReadOnlySpan<KeyValuePair<string, TValue?>> members);

    /// <summary>An array of the elements in reading order.</summary>
    static abstract TValue Elements(ReadOnlySpan<TValue?> elements);
}
