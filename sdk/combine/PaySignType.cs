namespace Mirvo.Sdk;

/// <summary>How the native side signs a payment; goes out by member name.</summary>
public enum PaySignType
{
    md5 = 0,
    rsa = 1,
}
