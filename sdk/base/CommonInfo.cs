namespace Mirvo.Sdk;

/// <summary>The "status" and "message" of an answer, handed to the cancel and failure callbacks.</summary>
public record struct CommonInfo
{
    public string status;
    public string message;
}
