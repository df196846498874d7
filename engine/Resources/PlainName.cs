namespace Mirvo.Engine.Resources;

/// <summary>
/// The one rule for names that become part of a path (content assets, renderer configurations,
/// package files, module names from downloaded lists): a name is plain when it is one path segment
/// that cannot mean anything but a file in the folder it is looked up in.
/// </summary>
public static class PlainName
{
    /// <summary>The longest plain name.</summary>
    public const int MaxLength = 128;

    /// <summary>
    /// True for 1 to <see cref="MaxLength"/> characters of ASCII letters, digits, '.', '_' and '-',
    /// not starting with '.' and without "..": no separator, no parent folder, no hidden file, no
    /// control or other character a file system may read differently.
    /// </summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        }
        return true;
    }
}
