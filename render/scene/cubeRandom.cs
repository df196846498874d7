using System.Numerics;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Rendering;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Builds, at start, a hollow box of copies of randomly picked templates under this object, gives the
/// templates' shared materials a three-colour gradient around <see cref="humanPos"/> and keeps its
/// centre there every frame, and shows the smoothed frame time in a label.
/// <para>
/// The box has 2 × <see cref="radius"/> cells a side, each as large as the first template's x scale;
/// it is centred on <see cref="centerPos"/> in x and lies one cell towards -z from it in z, with its
/// floor at height 0. The materials are changed in place, so every renderer sharing them shows the
/// gradient.
/// </para>
/// <para>
/// Missing pieces cost only what needs them: without <see cref="humanPos"/> the materials are left
/// alone each frame (the frame time is still smoothed); a missing template is not copied (its cells
/// stay empty, the random draws stay the same) and a template without renderer gets no material.
/// </para>
/// </summary>
public sealed class cubeRandom : Component
{
    /// <summary>The templates; copies of them form the box.</summary>
    public SceneObject?[] cube = [];

    /// <summary>Half the number of cells on each side of the box.</summary>
    public int radius;

    /// <summary>The box's reference point in x and z (y is not used).</summary>
    public Vector3 centerPos;

    /// <summary>The tracked object; its world position is the gradient centre.</summary>
    public Transform? humanPos;

    /// <summary>The gradient's first colour.</summary>
    public Color color1;

    /// <summary>The gradient's second colour.</summary>
    public Color color2;

    /// <summary>The gradient's third colour.</summary>
    public Color color3;

    /// <summary>"_ColorPercent1", 0 to 1.</summary>
    public float colorTwoPercent;

    /// <summary>"_ColorPercent2", 0 to 1.</summary>
    public float colorThreePercent;

    /// <summary>"_Distance": the gradient's length in world units.</summary>
    public float gradientDistance;

    /// <summary>
    /// Where the frame-time label sits, held against the window's edges; by default from 50, 20 pixels
    /// off the upper-left corner to the right edge, 2% of the window's height tall.
    /// </summary>
    public AnchoredRect labelRect = new(new Vector2(0, 50), new Vector2(0, 20), new Vector2(1, 0), new Vector2(0.02f, 20));

    private readonly FrameTimeText m_LabelText = new();
    private Material?[] cubeMaterial = [];
    private float deltaTime;

    /// <summary>Sets up the templates' materials and builds the box.</summary>
    protected override void OnStarted()
    {
        SceneObject?[] templates = cube ?? [];
        if (templates.Length == 0)
            return;
        cubeMaterial = new Material?[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            Material? material = IsUsable(templates[i]) ? templates[i]!.GetComponent<MeshDrawer>()?.Material : null;
            cubeMaterial[i] = material;
            if (material is not null)
                SetGradientValues(material);
        }
        CreatePlane(templates, 2f * radius);
    }

    /// <summary>Moves the gradient centre to <see cref="humanPos"/>, sets the values again and smooths the frame time.</summary>
    protected override void OnFrame()
    {
        if (humanPos is not null)
        {
            Vector3 centre = humanPos.Position;
            int count = Math.Min(cube?.Length ?? 0, cubeMaterial.Length);
            for (int i = 0; i < count; i++)
            {
                Material? material = cubeMaterial[i];
                if (material is null)
                    continue;
                material.SetVector("_GradientCenter", new Vector4(centre, 0f));
                SetGradientValues(material);
            }
        }
        deltaTime += (Engine.Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    /// <summary>Draws the frame-time label.</summary>
    protected override void OnGui()
    {
        var style = new GuiStyle { Alignment = TextAnchor.UpperLeft, FontSize = 24, TextColor = Color.White };
        ImmediateGui.Label(labelRect, m_LabelText.For(deltaTime), style);
    }

    /// <summary>
    /// Fills the floor (n × n cells) and the walls and lid (layers 1 to n - 1, only the cells on the
    /// box's sides, every cell of the top layer) with copies of random templates. A template is drawn
    /// for every cell, also for those left empty.
    /// </summary>
    private void CreatePlane(SceneObject?[] templates, float n)
    {
        SceneObject? first = FirstUsable(templates);
        if (first is null)
            return;
        float s = first.Transform.LocalScale.X;
        float x0 = centerPos.X - s * n / 2f + s / 2f;
        float z0 = centerPos.Z - s * n / 2f - s / 2f;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
                Place(templates, Engine.Random.Range(0, templates.Length), new Vector3(x0 + s * i, 0f, z0 + s * j));
        }
        for (int layer = 1; layer < n; layer++)
        {
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    int r = Engine.Random.Range(0, templates.Length);
                    if (layer == n - 1 || i == 0 || i == n - 1 || j == 0 || j == n - 1)
                        Place(templates, r, new Vector3(x0 + s * i, s * layer, z0 + s * j));
                }
            }
        }
    }

    private void Place(SceneObject?[] templates, int index, Vector3 position)
    {
        SceneObject? template = templates[index];
        if (!IsUsable(template))
            return;
        SceneObject copy = template!.Copy(Transform);
        copy.Transform.Position = position;
    }

    private void SetGradientValues(Material material)
    {
        material.SetVector("_Color1", color1.ToVector4());
        material.SetVector("_Color2", color2.ToVector4());
        material.SetVector("_Color3", color3.ToVector4());
        material.SetFloat("_ColorPercent1", colorTwoPercent);
        material.SetFloat("_ColorPercent2", colorThreePercent);
        material.SetFloat("_Distance", gradientDistance);
    }

    /// <summary>The cell size comes from the first template that can be copied.</summary>
    private static SceneObject? FirstUsable(SceneObject?[] templates)
    {
        for (int i = 0; i < templates.Length; i++)
        {
            if (IsUsable(templates[i]))
                return templates[i];
        }
        return null;
    }

    private static bool IsUsable(SceneObject? template) => template is not null && !template.IsDestroyed;
}
