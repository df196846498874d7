using System.Text;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Debug-group labels in the UTF-8 form GL takes, encoded once per name: groups are pushed for every
/// pass and camera of every frame, and their names hardly change.
/// </summary>
internal sealed class GlGroupLabels
{
    // Well inside the 1024-byte minimum every GL 4.3 driver accepts, even at three bytes a character;
    // a longer label would be refused and leave the matching pop without a group.
    private const int MaxNameLength = 256;

    // Names made at run time (a camera renamed every frame) must not grow the table without end.
    private const int MaxNames = 1024;

    private readonly Dictionary<string, byte[]> _labels = new(StringComparer.Ordinal);

    /// <summary>The label of <paramref name="name"/>: its UTF-8 bytes, cut to the first <see cref="MaxNameLength"/> characters.</summary>
    public byte[] Of(string name)
    {
        if (_labels.TryGetValue(name, out byte[]? label))
            return label;
        if (_labels.Count >= MaxNames)
            _labels.Clear();
        label = Encoding.UTF8.GetBytes(name.Length > MaxNameLength ? name[..MaxNameLength] : name);
        _labels[name] = label;
        return label;
    }
}
