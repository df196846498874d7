namespace Mirvo.Engine.Native;

/// <summary>A Java class that cannot be bound, a method it lacks, or a result of the wrong kind.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
