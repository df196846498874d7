namespace Mirvo.Engine.Volumes;

/// <summary>A switch parameter; blending takes the target's value when the weight is above 0.</summary>
public sealed class BoolValue(bool value, bool overridden = false) : VolumeValue<bool>(value, overridden);
