namespace Mirvo.Boot;

/// <summary>Names of the shipped files' folder.</summary>
public static class StreamingAssetsDefine
{
    /// <summary>The root folder of the files shipped inside the app.</summary>
    public const string RootFolderName = "sorrelby";
}
