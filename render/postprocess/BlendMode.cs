namespace Mirvo.Render;

/// <summary>How the scan band's colour is combined with the scene. There is no member 0.</summary>
public enum BlendMode
{
    /// <summary>The colour is laid over the scene by its mask.</summary>
    Ovelay = 1,

    /// <summary>The colour is added to the scene.</summary>
    Aditive = 2,

    /// <summary>The band darkens the scene towards black and the colour is laid over that.</summary>
    BlackOverlay = 3,
}
