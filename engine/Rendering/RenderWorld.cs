using System.Text.Json;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Resources;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Everything one engine draws with: the enabled cameras, mesh drawers and lights, the scene
/// environment, shader and material assets, the pooled render textures, the global shader values
/// and keywords, the camera-begin event and the switch for inverted face culling.
/// <para>
/// It exists without a GPU (tests and tools use it with the recording device); the pipeline that
/// draws it is attached by <see cref="CameraPipeline"/>. Scene files name meshes ("Cube", "Sphere",
/// "Plane", "Quad"), materials (content/materials/NAME.json), textures (content/textures/NAME.png)
/// and shaders by name.
/// </para>
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine _engine;
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshDrawer> _drawers = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ImageTexture?> _textures = new(StringComparer.Ordinal);
    private readonly MaterialLoader _materialLoader;
    private Material? _builtinSkybox;
    private int _nextDrawerOrder;

    internal RenderWorld(Engine engine)
    {
        _engine = engine;
        TexturePool = new TargetTexturePool(Globals);
        Shaders = new ShaderLibrary(engine.Content, engine.Log);
        CameraBegin = new SceneEvent<CameraBegin>(engine.Log);
        _materialLoader = new MaterialLoader(engine.Content, engine.Log, Shaders, FindTexture);
        engine.Resources.AddLoader(name => Shaders.FindCompute(name));
        engine.SceneValues.AddConverter(typeof(Mesh), ReadMesh);
        engine.SceneValues.AddConverter(typeof(Material), ReadMaterial);
        engine.SceneValues.AddConverter(typeof(Texture), ReadTexture);
        engine.SceneValues.AddConverter(typeof(Shader), ReadShader);
    }

    /// <summary>The engine whose scene this world draws: its clock, volumes, types and content.</summary>
    public Engine Engine => _engine;

    /// <summary>The engine's log, for features and passes that report a problem.</summary>
    public EngineLog Log => _engine.Log;

    public ShaderLibrary Shaders { get; }

    public SceneEnvironment Environment { get; } = new();

    /// <summary>Render targets reused by descriptor: temporaries, camera colours and render textures.</summary>
    public TargetTexturePool TexturePool { get; }

    /// <summary>Shader values every draw sees unless its object or material sets its own.</summary>
    public PropertyStore Globals { get; } = new();

    /// <summary>The texture a read of a released render target gets: plain white, as an unset sampler.</summary>
    public Texture DefaultTexture { get; } = ImageTexture.Solid("white", Color.White);

    /// <summary>Keywords switched on for every draw.</summary>
    public KeywordSet GlobalKeywords { get; } = new();

    /// <summary>The maximum level of detail and the level-of-detail bias.</summary>
    public LevelOfDetail LevelOfDetail { get; } = new();

    /// <summary>The render scale of the attached pipeline's configuration (<see cref="CameraPipeline.RenderScale"/>); 1 without a pipeline.</summary>
    public float RenderScale => Pipeline?.RenderScale ?? 1f;

    /// <summary>Swaps front and back faces for every draw (a mirrored camera needs it).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>
    /// Raised before each camera is drawn; a listener may render other cameras on the spot. A listener
    /// that throws is logged, and the other listeners and the camera are still drawn.
    /// </summary>
    public SceneEvent<CameraBegin> CameraBegin { get; }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled mesh drawers.</summary>
    public IReadOnlyList<MeshDrawer> Drawers => _drawers;

    /// <summary>
    /// Changes whenever a drawer joins or leaves <see cref="Drawers"/>, so that a reader can tell the
    /// list changed without keeping a copy of it (one leaving as another joins keeps the count).
    /// </summary>
    internal int DrawersVersion { get; private set; }

    /// <summary>The first enabled camera marked <see cref="Camera.Main"/>, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].Main)
                    return _cameras[i];
            }
            return null;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The pipeline that draws this world; set by <see cref="CameraPipeline"/>.</summary>
    internal CameraPipeline? Pipeline { get; set; }

    /// <summary>The skybox drawn for cameras that clear to it: the scene's, else the built-in sky.</summary>
    public Material? Skybox => Environment.Skybox ?? (_builtinSkybox ??= CreateEngineMaterial("Mirvo/Skybox"));

    /// <summary>
    /// Draws <paramref name="camera"/> now, enabled or not, through the attached pipeline; also from a
    /// camera-begin listener of another camera. Without a pipeline it logs a warning and draws nothing.
    /// </summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Pipeline is null)
        {
            _engine.Log.Warning($"Camera '{camera.Name}' cannot be rendered: no render pipeline is attached.");
            return;
        }
        Pipeline.RenderCamera(camera);
    }

    /// <summary>What the attached pipeline's device supports for <paramref name="format"/>; without a pipeline, the answers of <see cref="RecordingDevice"/>.</summary>
    public FormatSupport GetFormatSupport(TextureFormat format) =>
        Pipeline?.Device.GetFormatSupport(format) ?? RecordingDevice.FixedFormatSupport(format);

    /// <summary>True when the device supports everything in <paramref name="needed"/> for <paramref name="format"/>, such as linear filtering and rendering.</summary>
    public bool SupportsFormat(TextureFormat format, FormatSupport needed) => (GetFormatSupport(format) & needed) == needed;

    /// <summary>
    /// Whether pass <paramref name="pass"/> of <paramref name="material"/> can draw with the material's
    /// keywords as they stand and <see cref="GlobalKeywords"/>: on OpenGL, whether that variant's program
    /// compiles and links (made on first use; a failure is logged once). Without a pipeline, whether the
    /// shader has the pass. A feature asks before it blits into a target nothing else writes, so that it
    /// can copy its source instead of leaving the target unwritten.
    /// </summary>
    public bool CanDraw(Material material, int pass)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Pipeline is null ? (uint)pass < (uint)material.PassCount : Pipeline.Device.CanDraw(material, pass, GlobalKeywords);
    }

    /// <summary>A hidden material of the shader <paramref name="shaderName"/>; null, with an error on the log, when the shader is missing.</summary>
    public Material? CreateEngineMaterial(string shaderName)
    {
        Shader? shader = Shaders.Find(shaderName);
        if (shader is null)
        {
            _engine.Log.Error($"Cannot create a material: shader '{shaderName}' is missing.");
            return null;
        }
        return new Material(shader);
    }

    /// <summary>The material of content/materials/<paramref name="name"/>.json, read once; null when missing or unreadable.</summary>
    public Material? FindMaterial(string name)
    {
        if (!_materials.TryGetValue(name, out Material? material))
        {
            if (PlainName.IsValid(name))
                material = _materialLoader.Load(name);
            else
                _engine.Log.Error($"Material '{name}' not found: a material is named by its file name under content/materials/.");
            _materials[name] = material;
        }
        return material;
    }

    /// <summary>The texture of content/textures/<paramref name="name"/>.png, read once; null (and an error) when missing or unreadable.</summary>
    public ImageTexture? FindTexture(string name)
    {
        if (_textures.TryGetValue(name, out ImageTexture? texture))
            return texture;
        string? path = PlainName.IsValid(name) ? _engine.Content.Resolve($"textures/{name}.png") : null;
        if (path is null || !File.Exists(path))
        {
            _engine.Log.Error($"Texture '{name}' not found: expected content/textures/{name}.png.");
        }
        else
        {
            try
            {
                texture = ImageTexture.LoadPng(name, path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"Texture '{name}' cannot be read: {e.Message}");
            }
        }
        _textures[name] = texture;
        return texture;
    }

    internal void AddCamera(Camera camera) => _cameras.Add(camera);
    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddDrawer(MeshDrawer drawer)
    {
        drawer.Order = _nextDrawerOrder++;
        _drawers.Add(drawer);
        DrawersVersion++;
    }

    internal void RemoveDrawer(MeshDrawer drawer)
    {
        if (_drawers.Remove(drawer))
            DrawersVersion++;
    }
    internal void AddLight(DirectionalLight light) => _lights.Add(light);
    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);

    private static bool ReadMesh(JsonElement json, Type type, out object? value)
    {
        value = json.ValueKind == JsonValueKind.String ? BuiltinMeshes.Find(json.GetString()!) : null;
        return value is not null;
    }

    private bool ReadMaterial(JsonElement json, Type type, out object? value)
    {
        value = json.ValueKind == JsonValueKind.String ? FindMaterial(json.GetString()!) : null;
        return value is not null;
    }

    private bool ReadTexture(JsonElement json, Type type, out object? value)
    {
        value = json.ValueKind == JsonValueKind.String && type.IsAssignableFrom(typeof(ImageTexture)) ? FindTexture(json.GetString()!) : null;
        return value is not null;
    }

    private bool ReadShader(JsonElement json, Type type, out object? value)
    {
        value = json.ValueKind == JsonValueKind.String ? Shaders.Find(json.GetString()!) : null;
        return value is not null;
    }

    /// <summary>The colour of a solid default texture name ("white", "black", "grey", "bump").</summary>
    internal static Color DefaultTextureColor(string name) => name switch
    {
        "black" => new Color(0, 0, 0, 1),
        "grey" => new Color(0.5f, 0.5f, 0.5f, 1),
        "bump" => new Color(0.5f, 0.5f, 1, 1),
        _ => Color.White,
    };
}
