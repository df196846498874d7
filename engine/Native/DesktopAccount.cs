using System.Globalization;
using System.Security.Cryptography;

namespace Mirvo.Engine.Native;

/// <summary>An account the desktop stand-in makes up at login: every member a login answer carries.</summary>
internal sealed record DesktopAccount(
    string Uuid,
    string OpenId,
    string Token,
    string UserId,
    string UnionId,
    string ChannelId,
    string IdentityBirthday,
    string IdentityAge,
    string PaymentCode,
    string PassportCode)
{
    public static DesktopAccount Generate(string channelId) => new(
        Uuid: Guid.NewGuid().ToString(),
        OpenId: "dsk" + RandomNumberGenerator.GetHexString(16, lowercase: true),
        Token: RandomNumberGenerator.GetHexString(32, lowercase: true),
        UserId: RandomNumberGenerator.GetInt32(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture),
        UnionId: "un" + RandomNumberGenerator.GetHexString(12, lowercase: true),
        ChannelId: channelId,
        IdentityBirthday: "2000-01-01",
        IdentityAge: "26",
        PaymentCode: RandomNumberGenerator.GetHexString(8),
        PassportCode: RandomNumberGenerator.GetHexString(8));

    // The generated record text would show the token and the codes.
    public override string ToString() => "account " + OpenId;
}
