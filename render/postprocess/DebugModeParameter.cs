using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>A volume parameter holding a <see cref="DebugMode"/>.</summary>
public sealed class DebugModeParameter(DebugMode value, bool overridden = false) : EnumValue<DebugMode>(value, overridden);
