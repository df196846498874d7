using System.Text.Json;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Resources;

namespace Mirvo.Boot;

/// <summary>
/// The set of files shipped inside the app, loaded once from the built-in resource
/// "BuildinFileManifest". A missing or unreadable resource leaves the set empty for the rest of the
/// process (every query answers false) and is not tried again.
/// </summary>
public static class StreamingAssetsHelper
{
    private const string ManifestResource = "BuildinFileManifest";

    private static bool _isInit;
    private static readonly HashSet<string> _cacheData = new(StringComparer.Ordinal);

    // The package manager queries from worker threads, several at once: a query must not see the
    // flag set while the list is still being filled.
    private static readonly Lock _gate = new();

    /// <summary>Loads the shipped-file list once; later calls do nothing.</summary>
    public static void Init()
    {
        lock (_gate)
        {
            if (_isInit)
                return;
            // Set first, so a failed load is never tried again.
            _isInit = true;
            BuildinFileManifest? manifest = LoadManifest();
            if (manifest is null)
                return;
            foreach (string name in manifest.BuildinFiles)
                _cacheData.Add(name);
        }
    }

    /// <summary>
    /// Whether <paramref name="fileName"/> ships for <paramref name="packageName"/>, names compared
    /// exactly. Names that are not one plain path segment are never shipped.
    /// </summary>
    public static bool FileExists(string packageName, string fileName)
    {
        Init();
        if (string.IsNullOrEmpty(packageName) || string.IsNullOrEmpty(fileName) ||
            packageName.Contains('/') || fileName.Contains('/'))
            return false;
        // Filled once under the gate and never changed after, so reads need no lock.
        return _cacheData.Contains(packageName + "/" + fileName);
    }

    /// <summary>Forgets the list, so the next query loads it again (tests use other resources).</summary>
    internal static void Reset()
    {
        lock (_gate)
        {
            _isInit = false;
            _cacheData.Clear();
        }
    }

    private static BuildinFileManifest? LoadManifest()
    {
        TextResource? resource = BuiltinResources.LoadFromCurrent<TextResource>(ManifestResource);
        if (resource is null)
            return null;
        try
        {
            return BuildinFileManifest.FromJson(resource.Text);
        }
        catch (JsonException e)
        {
            EngineLog.Current.Warning($"The built-in resource '{ManifestResource}' cannot be read ({e.Message}); no file counts as shipped.");
            return null;
        }
    }
}
