using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>A volume parameter holding a <see cref="AniMode"/>.</summary>
public sealed class AniModeParameter(AniMode value, bool overridden = false) : EnumValue<AniMode>(value, overridden);
