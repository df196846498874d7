using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>A volume parameter holding a <see cref="BlendMode"/>.</summary>
public sealed class BlendModeParameter(BlendMode value, bool overridden = false) : EnumValue<BlendMode>(value, overridden);
