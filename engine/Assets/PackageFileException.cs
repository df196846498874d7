namespace Mirvo.Engine.Assets;

/// <summary>A package file or manifest that could not be had or did not verify; the message says which and why.</summary>
public sealed class PackageFileException : Exception
{
    public PackageFileException()
    {
    }

    public PackageFileException(string message)
        : base(message)
    {
    }

    public PackageFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
