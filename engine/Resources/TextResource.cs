namespace Mirvo.Engine.Resources;

/// <summary>A built-in text or data resource: its bytes, and its text read as UTF-8.</summary>
public sealed class TextResource(string name, byte[] bytes)
{
    private string? _text;

    /// <summary>The resource's name (its file name without extension).</summary>
    public string Name { get; } = name;

    /// <summary>The raw bytes.</summary>
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text, a byte-order mark removed.</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(StripBom(Bytes));

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}
