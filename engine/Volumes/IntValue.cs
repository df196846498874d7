namespace Mirvo.Engine.Volumes;

/// <summary>An integer parameter; blending takes the target's value when the weight is above 0.</summary>
public sealed class IntValue(int value, bool overridden = false) : VolumeValue<int>(value, overridden);
