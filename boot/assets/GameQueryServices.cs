using Mirvo.Engine.Assets;

namespace Mirvo.Boot;

/// <summary>Answers the manager's shipped-file query from the app's list of shipped files.</summary>
public sealed class GameQueryServices : IShippedFileQuery
{
    public bool Query(string packageName, string fileName) => StreamingAssetsHelper.FileExists(packageName, fileName);
}
