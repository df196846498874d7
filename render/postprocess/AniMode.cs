namespace Mirvo.Render;

/// <summary>The shape of the scan wave. There is no member 0.</summary>
public enum AniMode
{
    /// <summary>A sphere growing from the centre: the band lies at a distance from it.</summary>
    Circle = 1,

    /// <summary>A plane sweeping from the centre along world +z: the band lies at a depth along that axis.</summary>
    Line = 2,
}
