namespace Mirvo.Sdk;

/// <summary>A user who is real-named: the identity's birthday and age.</summary>
public record struct RealNameSuccessInfo
{
    public string status;
    public string message;
    public string identityBirthday;
    public string identityAge;
}
