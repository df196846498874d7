namespace Mirvo.Engine.Volumes;

/// <summary>
/// A choice parameter; blending takes the target's value when the weight is above 0. An effect may
/// derive a named parameter type for its own enumeration:
/// <code>public sealed class PatternValue(Pattern value, bool overridden = false) : EnumValue&lt;Pattern&gt;(value, overridden);</code>
/// </summary>
public class EnumValue<TEnum>(TEnum value, bool overridden = false) : VolumeValue<TEnum>(value, overridden)
    where TEnum : struct, Enum;
