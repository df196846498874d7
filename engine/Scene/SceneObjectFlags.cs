namespace Mirvo.Engine.Scene;

/// <summary>How the engine treats an object that code makes for its own use (a helper camera, say).</summary>
[Flags]
public enum SceneObjectFlags
{
    /// <summary>An ordinary object.</summary>
    None = 0,

    /// <summary>Left out of lookups by name and path (<see cref="Engine.FindObject"/>, scene-file references), with everything under it.</summary>
    Hidden = 1,

    /// <summary>
    /// Not part of what is stored of the scene. The engine writes no scene files, so this shows in
    /// object copies: they take what a save would keep, and leave never-saved descendants out.
    /// </summary>
    NeverSaved = 2,

    /// <summary>Both: an object that only its owner's code knows of.</summary>
    HiddenAndNeverSaved = Hidden | NeverSaved,
}
