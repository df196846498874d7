using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Engine.Animation;
using Mirvo.Engine.Assets;
using Mirvo.Engine.CodeModules;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Resources;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Tasks;

namespace Mirvo.Boot;

/// <summary>
/// Brings the game up. When created it keeps the screen awake and becomes <see cref="Instance"/>; on
/// its first frame it shows the splash, shows the on-screen console when the settings ask for it and
/// hides the version label. <see cref="StartGame"/> (from the splash's <see cref="FlashStartState"/>)
/// then runs the start chain once per process: the code package "Assemblies", the supplementary
/// metadata it lists, the modules <c>Tamsel</c> and <c>Pelk</c>, the entry
/// <c>GameStarter.StartGame</c> of <c>Pelk</c>, and the version label.
/// <para>
/// Every failure ends the chain with its reason in the engine log and leaves the splash up; there
/// is no retry. Handled failures are <see cref="Log.E(string)"/> lines (a package file that cannot be
/// had, a metadata list that is not a JSON array of texts, or a module that is missing or does not
/// load, is one line; loads already started still complete, so the other module is still registered,
/// but the entry is not invoked), anything else reaches the log as an exception entry through
/// <see cref="FrameTaskExtensions.Forget(Task)"/>.
/// Either way the engine is told (<see cref="Engine.Engine.ReportStartFailure"/>), and so is a splash
/// that cannot start the chain at all.
/// </para>
/// </summary>
public sealed class Boot : Component
{
    private const string AssembliesPackage = "Assemblies";
    private const string AOTMetaDataList = "Assets/Assemblies/AotMetas/AOTDllList.json";
    private const string MetaDataFolder = "Assets/Assemblies/AotMetas/";
    private const string ModuleFolder = "Assets/Assemblies/Dlls/";
    private const string EntryModule = "Pelk";

    // Process-wide, not per component: a second boot scene must not load the modules again.
    private static bool m_Started;

    /// <summary>The boot component, set when the engine creates it (a later one replaces it).</summary>
    public static Boot? Instance { get; private set; }

    /// <summary>Single scene objects by type, for the hot-update modules; the system does not use it.</summary>
    public Dictionary<Type, SceneObject> MonoSingletons = [];

    /// <summary>The settings component of the boot scene.</summary>
    public GameApplication? Application;

    [SceneField]
    private SceneObject? Flash = null;

    [SceneField]
    private SceneObject? ConsoleToScreen = null;

    /// <summary>The main scene camera, for the hot-update modules.</summary>
    public Camera? MainCamera;

    /// <summary>The interface camera, for the hot-update modules.</summary>
    public Camera? UICamera;

    [SceneField]
    private SceneObject? m_VersionNode = null;

    [SceneField]
    private TextLabel? m_VersionText = null;

    private string m_Version = "Editor";

    /// <summary>The code package's version once it is known; "Editor" before.</summary>
    public string Version => m_Version;

    /// <summary>Hides the splash; the game module calls it when its first screen is ready.</summary>
    public void OnStartGame() => Flash?.SetActive(false);

    /// <summary>Starts the start chain, at most once per process, also after a failed chain.</summary>
    public void StartGame()
    {
        if (m_Started)
            return;
        // Before anything that can throw: a failure here must not let a second call try again.
        m_Started = true;
        Engine.Packages.Initialize();
        RunStartChain().Forget();
    }

    protected override void OnCreated()
    {
        Engine.Display.SleepTimeout = Display.NeverSleep;
        Instance = this;
    }

    protected override void OnStarted()
    {
        if (WhyTheSplashCannotStart() is { } reason)
            EndChain("Boot: the start chain cannot begin: " + reason);
        if (m_VersionNode is null || m_VersionText is null)
            Log.W("Boot: the scene does not set m_VersionNode and m_VersionText; the version label is not shown.");
        Flash?.SetActive(true);
        ConsoleToScreen?.SetActive(Application is { ShowScreenConsole: true });
        m_VersionNode?.SetActive(false);
    }

    /// <summary>The chain begins with the splash's animator entering a state that carries <see cref="FlashStartState"/>.</summary>
    private string? WhyTheSplashCannotStart()
    {
        if (Flash is null)
            return "the scene sets no Flash object, whose animator starts it.";
        if (Flash.GetComponent<Animator>() is not { } animator)
            return $"the Flash object '{Flash.Name}' has no animator.";
        foreach (AnimatorState state in animator.States)
        {
            foreach (StateBehaviour behaviour in state.Behaviours)
            {
                if (behaviour is FlashStartState)
                    return null;
            }
        }
        return $"no state of the animator on the Flash object '{Flash.Name}' carries {nameof(FlashStartState)}.";
    }

    /// <summary>Writes why the game cannot start and tells the engine, which ends the desktop run with a failure code.</summary>
    private void EndChain(string reason)
    {
        Log.E(reason);
        Engine.ReportStartFailure(reason);
    }

    private async Task RunStartChain()
    {
        try
        {
            await StartGameAsync();
        }
        catch (Exception e)
        {
            // The exception itself reaches the log through Forget.
            Engine.ReportStartFailure($"the start chain failed: {e.Message}");
            throw;
        }
    }

    private async Task StartGameAsync()
    {
        Assembly? pelk = await LoadAssemblies();
        if (pelk is null)
            return;
        MethodInfo? entry = pelk.GetType("GameStarter", throwOnError: false)?
            .GetMethod("StartGame", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (entry is null)
        {
            EndChain("Pelk has no type GameStarter with a public static parameterless method StartGame; the game is not started.");
            return;
        }
        Log.I("GameStarter.StartGame reached {0} ms after process start", MillisecondsSinceProcessStart());
        entry.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
        m_VersionNode?.SetActive(true);
        if (m_VersionText is not null)
            m_VersionText.Text = "当前版本: " + m_Version;
    }

    private Task<Assembly?> LoadAssemblies() => LoadAssembliesFromPackage();

    private async Task<Assembly?> LoadAssembliesFromPackage()
    {
        AssetPackage package = Engine.Packages.Create(AssembliesPackage);
        var options = new HostModeOptions(new FileOffsetDecryption(), new GameQueryServices(), new RemoteServices(AssembliesPackage));
        PackageInitResult init = await package.InitializeAsync(options);
        if (!init.Succeeded)
        {
            EndChain(init.Error);
            return null;
        }
        m_Version = package.Version;
        if (!await LoadMetaDataForAOTAssemblies() || !await LoadHotUpdateAssemblies())
            return null;
        if (HotUpdateAssemblies.TryGet(EntryModule, out Assembly? pelk))
            return pelk;
        EndChain("Can't Load Pelk Assembly");
        return null;
    }

    private async Task<bool> LoadMetaDataForAOTAssemblies()
    {
        AssetPackage? package = Engine.Packages.Find(AssembliesPackage);
        if (package is null)
        {
            EndChain("获取AssembliesPackage失败");
            return false;
        }
        PackageFile? list = await LoadFile(package, AOTMetaDataList);
        if (list is null)
            return false;
        try
        {
            List<string> names;
            try
            {
                names = ReadNameList(list.ReadText());
            }
            catch (InvalidDataException e)
            {
                EndChain(e.Message);
                return false;
            }
            var tasks = new List<Task<bool>>();
            foreach (string dll in names)
            {
                // Names come from a downloaded file and become package locations.
                if (PlainName.IsValid(dll))
                    tasks.Add(LoadAOTDllData(package, dll));
                else
                    Log.E("Refused the metadata name \"{0}\" of {1}: a name is one plain file name of letters, digits, '.', '_' and '-'.", dll, AOTMetaDataList);
            }
            return Array.TrueForAll(await Task.WhenAll(tasks), loaded => loaded);
        }
        finally
        {
            list.Release();
        }
    }

    private async Task<bool> LoadAOTDllData(AssetPackage package, string dll)
    {
        PackageFile? file = await LoadFile(package, MetaDataFolder + dll + ".bytes");
        if (file is null)
            return false;
        try
        {
            MetadataResult result = Engine.CodeModules.RegisterSupplementaryMetadata(file.ReadBytes(), MetadataMode.Superset);
            Log.I("Load MetaData: {0}, {1}", dll, result);
            return true;
        }
        finally
        {
            file.Release();
        }
    }

    private async Task<bool> LoadHotUpdateAssemblies()
    {
        AssetPackage? package = Engine.Packages.Find(AssembliesPackage);
        if (package is null)
        {
            EndChain("获取AssembliesPackage失败");
            return false;
        }
        Task<bool> tamsel = LoadHotUpdateDllData(package, "Tamsel");
        Task<bool> pelk = LoadHotUpdateDllData(package, EntryModule);
        bool[] loaded = await Task.WhenAll(tamsel, pelk);
        return loaded[0] && loaded[1];
    }

    private async Task<bool> LoadHotUpdateDllData(AssetPackage package, string dll)
    {
        string location = ModuleFolder + dll + ".dll.bytes";
        if (!package.Contains(location))
        {
            // Without Pelk, the lookup after this step reports it; without any other module the
            // game cannot run either, so the chain ends here.
            string missing = $"The package has no module {dll} ({location}).";
            if (dll == EntryModule)
            {
                Log.E(missing);
                return true;
            }
            EndChain(missing);
            return false;
        }
        PackageFile? file = await LoadFile(package, location);
        if (file is null)
            return false;
        try
        {
            Assembly module;
            try
            {
                module = Engine.CodeModules.Load(file.ReadBytes());
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException)
            {
                EndChain($"Package '{package.Name}': '{location}' is not a module that can be loaded: {e.Message}");
                return false;
            }
            HotUpdateAssemblies.Add(dll, module);
            return true;
        }
        finally
        {
            file.Release();
        }
    }

    /// <summary>
    /// The file at <paramref name="location"/>, or null once the manager's one-line reason (the file,
    /// and what each source did) is logged: a file that cannot be had ends the chain.
    /// </summary>
    private async Task<PackageFile?> LoadFile(AssetPackage package, string location)
    {
        try
        {
            return await package.LoadFileAsync(location);
        }
        catch (PackageFileException e)
        {
            EndChain(e.Message);
            return null;
        }
    }

    /// <summary>The names of the metadata list; throws <see cref="InvalidDataException"/> when the text is not a JSON array of texts.</summary>
    internal static List<string> ReadNameList(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{AOTMetaDataList} is not a JSON array.");
            var names = new List<string>();
            foreach (JsonElement item in document.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{AOTMetaDataList} holds something other than texts.");
                names.Add(item.GetString()!);
            }
            return names;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{AOTMetaDataList} is not JSON: {e.Message}", e);
        }
    }

    /// <summary>Forgets the process-wide start state, so tests can boot many engines in one process.</summary>
    internal static void ResetProcessState()
    {
        m_Started = false;
        Instance = null;
        StreamingAssetsHelper.Reset();
        AssetsHelper.ResetToDefaults();
    }

    private static long MillisecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (long)(DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
