namespace Mirvo.Sdk;

/// <summary>A successful login: the account's identifiers, token, identity and codes, with the answer's status and message.</summary>
public record struct LoginSuccessInfo
{
    [Obsolete("Kept for the older account passport; openId is the unique user id to use.")]
    public string uuid;
    public string status;
    public string message;
    public string openId;
    public string token;
    public string userId;
    public string unionId;
    public string channelId;
    public string identityBirthday;
    public string identityAge;
    public string paymentCode;
    public string passportCode;
}
