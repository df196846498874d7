namespace Mirvo.Sdk;

/// <summary>The kind of a <see cref="QZSDKJsonData"/> value.</summary>
internal enum QZSDKJsonType
{
    None = 0,
    Object = 1,
    Array = 2,
    String = 3,
    Int = 4,
    Long = 5,
    Double = 6,
    Boolean = 7,
}
