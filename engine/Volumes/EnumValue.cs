namespace Mirvo.Engine.Volumes;

/// <summary>A choice parameter; blending takes the target's value when the weight is above 0.</summary>
public sealed class EnumValue<TEnum>(TEnum value, bool overridden = false) : VolumeValue<TEnum>(value, overridden)
    where TEnum : struct, Enum;
