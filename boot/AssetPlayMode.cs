namespace Mirvo.Boot;

/// <summary>How the asset-package manager finds files; only the hot-update modules read this setting.</summary>
public enum AssetPlayMode
{
    EditorSimulateMode = 0,
    OfflinePlayMode = 1,
    HostPlayMode = 2,
    WebPlayMode = 3,
}
