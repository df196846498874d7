using System.Text;

namespace Mirvo.Sdk;

/// <summary>
/// A successful login: the account's identifiers, token, identity and codes, with the answer's status and message.
/// <para>Its display text leaves out the token and the payment and passport codes, so a game that
/// logs the record does not log them.</para>
/// </summary>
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

    private readonly bool PrintMembers(StringBuilder builder)
    {
        builder.Append("status = ").Append(status)
            .Append(", message = ").Append(message)
            .Append(", openId = ").Append(openId)
            .Append(", userId = ").Append(userId)
            .Append(", unionId = ").Append(unionId)
            .Append(", channelId = ").Append(channelId)
            .Append(", identityBirthday = ").Append(identityBirthday)
            .Append(", identityAge = ").Append(identityAge);
        return true;
    }
}
