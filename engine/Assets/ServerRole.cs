namespace Mirvo.Engine.Assets;

/// <summary>The two download addresses a package file has, in the order they are asked.</summary>
internal enum ServerRole
{
    Main,
    Fallback,
}
