namespace Mirvo.Engine.Rendering;

/// <summary>Which faces a pass skips.</summary>
public enum CullMode
{
    /// <summary>Skip faces turned away from the camera.</summary>
    Back,
    /// <summary>Skip faces turned towards the camera.</summary>
    Front,
    /// <summary>Draw both sides.</summary>
    Off,
}
