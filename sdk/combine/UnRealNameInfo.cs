namespace Mirvo.Sdk;

/// <summary>A user who is not real-named, with the total and remaining play time the native side allows.</summary>
public record struct UnRealNameInfo
{
    public string status;
    public string message;
    public string totalTime;
    public string remainTime;
}
