namespace Mirvo.Render;

/// <summary>What the scan effect shows: the finished image, or one of its intermediate layers for tuning.</summary>
public enum DebugMode
{
    /// <summary>The finished image.</summary>
    None = 0,

    /// <summary>The band behind the wavefront, white where it is strongest.</summary>
    ScanMask = 1,

    /// <summary>Where the band's colour is laid on (the enabled colour masks inside the band).</summary>
    ColorMask = 2,

    /// <summary>The band's colour before it is masked.</summary>
    Color = 3,

    /// <summary>What the effect adds to the scene, on black.</summary>
    FinalColor = 4,
}
