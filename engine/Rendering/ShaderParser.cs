/*
 * Turns the text of one shader or compute file into an asset, or into a list of problems and no
 * asset. A private instance holds the lines and one cursor, and the static entry points make a new
 * instance for each parse. NextDirective and ReadBlock both advance that cursor, so a block must
 * be read as soon as its opening directive is met; the directive loop then resumes after the
 * block's "end". Parsing continues past most problems so that one run can report several, and the
 * entry points decide at the end whether the result is handed out. ReadDeclaredName stands apart:
 * it looks no further than the first directive.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Reads shader files. The format is line based; outside code blocks a line is a directive, and
/// "//" starts a comment:
/// <code>
/// shader "Hidden/Blur"            (compute "Name" in a .compute file)
/// queue 3000
/// keywords _A _B                  (keywords that select variants)
/// property _Color color 1 1 1 1   (float F, int N, vector X Y Z W, color R G B [A], matrix, texture white|black|grey|bump)
/// common ... end                  (GLSL for every stage)
/// pass "Name"
///   tags LightMode=StandardForward
///   blend SrcAlpha OneMinusSrcAlpha | blend off
///   cull back|front|off   ztest lequal|less|equal|gequal|greater|notequal|always|never
///   zwrite on|off         colormask rgba|rgb|0 (any of r, g, b, a)
///   vertex ... end        fragment ... end
/// kernel "Name" ... end           (compute files)
/// </code>
/// Problems are collected with their file line; a file with problems is not used.
/// </summary>
internal sealed class ShaderParser
{
    private readonly string _fileName;
    private readonly string[] _lines;
    /// <summary>
    /// Any entry here makes ParseShader and ParseCompute return null, so code that adds one may
    /// carry on with a half-valid object.
    /// </summary>
    private readonly List<string> _problems = [];
    /// <summary>
    /// Index of the next line to read. As it counts the lines consumed, it is also the 1-based
    /// number of the line read last, which is why Problem prints it unchanged.
    /// </summary>
    private int _line;

    private ShaderParser(string fileName, string text)
    {
        _fileName = fileName;
        // Line ends are normalised first so that code lines copied by ReadBlock carry no stray
        // carriage return.
        _lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
    }

    /// <summary>The problems found, each naming the file and line.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>
    /// The name a shader or compute file declares on its first directive; null when it declares
    /// none, with the <paramref name="problem"/> naming the file and the line.
    /// </summary>
    public static string? ReadDeclaredName(string fileName, string text, out string? problem)
    {
        // The extension only chooses the wording of the messages; either keyword is accepted
        // below.
        string keyword = fileName.EndsWith(".compute", StringComparison.Ordinal) ? "compute" : "shader";
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            List<string> words = Split(lines[i]);
            // Blank and comment-only lines give no words. The first line that does give some
            // decides the result, good or bad.
            if (words.Count == 0)
                continue;
            if (words.Count >= 2 && words[0] is "shader" or "compute")
            {
                problem = null;
                return words[1];
            }
            problem = $"{fileName} line {i + 1}: the file must start with: {keyword} \"Name\"";
            return null;
        }
        problem = $"{fileName}: the file has no directive; it must start with: {keyword} \"Name\"";
        return null;
    }

    /// <summary>
    /// A shader can be fully built and still be withheld: the problem count decides, not whether
    /// ReadShader returned an object.
    /// </summary>
    public static Shader? ParseShader(string fileName, string text, out IReadOnlyList<string> problems)
    {
        var parser = new ShaderParser(fileName, text);
        Shader? shader = parser.ReadShader();
        problems = parser.Problems;
        return parser._problems.Count == 0 ? shader : null;
    }

    public static ComputeShader? ParseCompute(string fileName, string text, out IReadOnlyList<string> problems)
    {
        var parser = new ShaderParser(fileName, text);
        ComputeShader? shader = parser.ReadCompute();
        problems = parser.Problems;
        return parser._problems.Count == 0 ? shader : null;
    }

    private Shader? ReadShader()
    {
        List<string>? header = NextDirective();
        // Exactly two words are required, so a name with spaces needs quotes: shader My Blur is
        // three words and is refused, shader "My Blur" is two.
        if (header is null || header[0] != "shader" || header.Count != 2)
        {
            Problem("the file must start with: shader \"Name\"");
            return null;
        }
        var shader = new Shader(header[1], _fileName);
        // The pass being filled, or null before the first "pass" line. Shader-wide directives are
        // guarded by it being null, so a "queue" after a pass has begun falls to the default case
        // and is reported.
        PassBuilder? pass = null;
        for (List<string>? words = NextDirective(); words is not null; words = NextDirective())
        {
            switch (words[0])
            {
                case "queue" when pass is null && words.Count == 2 && int.TryParse(words[1], CultureInfo.InvariantCulture, out int queue):
                    shader.RenderQueue = queue;
                    break;
                case "keywords" when pass is null:
                    for (int i = 1; i < words.Count; i++)
                        shader.AddKeyword(ShaderIds.Get(words[i]));
                    // VariantMask gives each declared keyword one bit of a 64-bit mask, so a 65th
                    // would have no bit of its own. The count is taken after AddKeyword has
                    // dropped repeated names.
                    if (shader.KeywordIds.Count > 64)
                        Problem("at most 64 keywords select variants");
                    break;
                case "property" when pass is null:
                    ReadProperty(shader, words);
                    break;
                case "common" when pass is null && words.Count == 1:
                    shader.Common = ReadBlock();
                    break;
                case "pass":
                    // A pass has no closing line: the next "pass" or the end of the file finishes
                    // it. The finished pass must be added before the new builder is made, because
                    // Passes.Count then gives the new pass its index and its default name, such as
                    // "Pass 1" for an unnamed second one.
                    if (pass is not null)
                        shader.AddPass(pass.Build(shader));
                    pass = new PassBuilder(shader.Passes.Count, words.Count > 1 ? words[1] : $"Pass {shader.Passes.Count}");
                    break;
                default:
                    if (pass is null || !ReadPassDirective(pass, words))
                        Problem($"'{string.Join(' ', words)}' is not understood here");
                    break;
            }
        }
        // The last pass has no following "pass" line to finish it.
        if (pass is not null)
            shader.AddPass(pass.Build(shader));
        for (int i = 0; i < shader.Passes.Count; i++)
        {
            ShaderPass p = shader.Passes[i];
            // A stage's code may live in the common block alone (selected there with MIRVO_VERTEX or MIRVO_FRAGMENT).
            if (shader.Common.IsEmpty && (p.Vertex.IsEmpty || p.Fragment.IsEmpty))
                _problems.Add($"{_fileName}: pass {i} ('{p.Name}') needs both a vertex and a fragment block");
        }
        // Added directly rather than through Problem, since the cursor is at the end of the file
        // and its line number would point nowhere useful.
        if (shader.Passes.Count == 0)
            _problems.Add($"{_fileName}: the shader has no pass");
        return shader;
    }

    private ComputeShader? ReadCompute()
    {
        List<string>? header = NextDirective();
        if (header is null || header[0] != "compute" || header.Count != 2)
        {
            Problem("the file must start with: compute \"Name\"");
            return null;
        }
        var shader = new ComputeShader(header[1], _fileName);
        for (List<string>? words = NextDirective(); words is not null; words = NextDirective())
        {
            // ReadBlock consumes the code along with its "end", so the loop next sees the
            // directive after the block.
            if (words[0] == "common" && words.Count == 1)
                shader.Common = ReadBlock();
            else if (words[0] == "kernel" && words.Count == 2)
                shader.AddKernel(words[1], ReadBlock());
            else
                Problem($"'{string.Join(' ', words)}' is not understood here");
        }
        return shader;
    }

    /// <summary>
    /// Applies one directive to the open pass. False means it was not recognised or had a bad
    /// value; the caller then reports the whole line, so no message is added here.
    /// </summary>
    private bool ReadPassDirective(PassBuilder pass, List<string> words)
    {
        string verb = words[0];
        if (verb == "tags")
        {
            for (int i = 1; i < words.Count; i++)
            {
                int eq = words[i].IndexOf('=', StringComparison.Ordinal);
                // Refuses a word without "=" as well as one with nothing before it, such as
                // "=Forward".
                if (eq <= 0)
                    return false;
                // Split leaves quotes inside a word, so LightMode="My Pass" arrives as one word
                // and loses its quotes here.
                pass.Tags[words[i][..eq]] = words[i][(eq + 1)..].Trim('"');
            }
            return true;
        }
        if (verb == "vertex" && words.Count == 1)
        {
            pass.Vertex = ReadBlock();
            return true;
        }
        if (verb == "fragment" && words.Count == 1)
        {
            pass.Fragment = ReadBlock();
            return true;
        }
        if (words.Count == 2 && verb == "blend" && words[1].Equals("off", StringComparison.OrdinalIgnoreCase))
        {
            pass.State = pass.State with { Blend = false };
            return true;
        }
        // Enum.TryParse also accepts numbers, even ones that match no member; the IsDefined checks
        // turn those away.
        if (words.Count == 3 && verb == "blend" && Enum.TryParse(words[1], true, out BlendFactor src) && Enum.TryParse(words[2], true, out BlendFactor dst)
            && Enum.IsDefined(src) && Enum.IsDefined(dst))
        {
            pass.State = pass.State with { Blend = true, SrcBlend = src, DstBlend = dst };
            return true;
        }
        // The remaining directives take exactly one value. This also turns away forms that missed
        // their guard above, such as "blend" alone.
        if (words.Count != 2)
            return false;
        string value = words[1];
        switch (verb)
        {
            case "cull" when Enum.TryParse(value, true, out CullMode cull) && Enum.IsDefined(cull):
                pass.State = pass.State with { Cull = cull };
                return true;
            case "ztest" when Enum.TryParse(value, true, out CompareFunction test) && Enum.IsDefined(test):
                pass.State = pass.State with { DepthTest = test };
                return true;
            // Matched exactly, unlike the enum values around it, which ignore case.
            case "zwrite" when value is "on" or "off":
                pass.State = pass.State with { DepthWrite = value == "on" };
                return true;
            case "colormask" when TryParseMask(value, out ColorWriteMask mask):
                pass.State = pass.State with { ColorMask = mask };
                return true;
            default:
                return false;
        }
    }

    private void ReadProperty(Shader shader, List<string> words)
    {
        if (words.Count < 3)
        {
            Problem("a property needs a name and a kind");
            return;
        }
        string name = words[1];
        int id = ShaderIds.Get(name);
        Span<float> n = stackalloc float[4];
        int count = 0;
        // Values start after "property", the name and the kind. Stopping at four keeps writes
        // inside the span, and a texture is skipped because its value is a word, not a number.
        for (int i = 3; i < words.Count && count < 4 && words[2] != "texture"; i++)
        {
            if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[count++]))
            {
                Problem($"property {name}: '{words[i]}' is not a number");
                return;
            }
        }
        switch (words[2])
        {
            case "float" when count <= 1:
                shader.AddProperty(new ShaderProperty(name, id, PropertyKind.Float, PropertyValue.OfFloat(n[0]), string.Empty));
                break;
            case "int" when count <= 1:
                shader.AddProperty(new ShaderProperty(name, id, PropertyKind.Int, PropertyValue.OfInt((int)n[0]), string.Empty));
                break;
            case "vector":
                shader.AddProperty(new ShaderProperty(name, id, PropertyKind.Vector, PropertyValue.OfVector(new Vector4(n[0], n[1], n[2], n[3])), string.Empty));
                break;
            case "color":
                // Alpha is optional: "color 1 0.5 0" leaves count at 3 and gets alpha 1.
                shader.AddProperty(new ShaderProperty(name, id, PropertyKind.Color,
                    PropertyValue.OfColor(new Vector4(n[0], n[1], n[2], count == 4 ? n[3] : 1f)), string.Empty));
                break;
            case "matrix":
                shader.AddProperty(new ShaderProperty(name, id, PropertyKind.Matrix, PropertyValue.OfMatrix(Matrix4x4.Identity), string.Empty));
                break;
            case "texture" when words.Count <= 4:
                string fallback = words.Count == 4 ? words[3] : "white";
                if (fallback is not ("white" or "black" or "grey" or "bump"))
                    Problem($"property {name}: the default texture is white, black, grey or bump, not '{fallback}'");
                shader.AddProperty(new ShaderProperty(name, id, PropertyKind.Texture, PropertyValue.OfTexture(null), fallback));
                break;
            // Reached by an unknown kind and also by a known one with too many values: "float 1 2"
            // has a count of 2 and fails its guard.
            default:
                Problem($"property {name}: '{string.Join(' ', words.Skip(2))}' is not a kind with a default");
                break;
        }
    }

    /// <summary>Reads code lines up to a line that is just "end".</summary>
    private ShaderSource ReadBlock()
    {
        int firstLine = _line + 1;
        var code = new StringBuilder();
        while (_line < _lines.Length)
        {
            string line = _lines[_line++];
            // Surrounding blanks are ignored, but "end // done" does not close a block, because
            // comments are not stripped from code.
            if (line.Trim() == "end")
                return new ShaderSource(code.ToString(), firstLine);
            code.Append(line).Append('\n');
        }
        // The cursor has reached the end of the file, so the message uses the opening line
        // instead.
        _problems.Add($"{_fileName} line {firstLine - 1}: the block that starts here has no 'end'");
        return new ShaderSource(code.ToString(), firstLine);
    }

    /// <summary>
    /// A returned list has at least one word, which lets callers read words[0] unchecked; null
    /// means the lines have run out.
    /// </summary>
    private List<string>? NextDirective()
    {
        while (_line < _lines.Length)
        {
            List<string> words = Split(_lines[_line++]);
            if (words.Count > 0)
                return words;
        }
        return null;
    }

    private void Problem(string message) => _problems.Add($"{_fileName} line {_line}: {message}");

    /// <summary>Splits a directive into words; quotes keep spaces; "//" ends the line.</summary>
    private static List<string> Split(string line)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            // Tested only where a word would start, so "off//x" stays one word while "off //x"
            // gives just "off".
            if (c == '/' && i + 1 < line.Length && line[i + 1] == '/')
                break;
            if (c == '"')
            {
                int close = line.IndexOf('"', i + 1);
                // An unclosed quote takes the rest of the line.
                if (close < 0)
                    close = line.Length;
                words.Add(line[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            int startWord = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                // A quote inside a word is jumped over whole, so blanks between the quotes do not
                // split the word. The quotes stay in the text, unlike those of a word that starts
                // with one.
                if (line[i] == '"')
                {
                    int close = line.IndexOf('"', i + 1);
                    i = close < 0 ? line.Length : close + 1;
                    continue;
                }
                i++;
            }
            words.Add(line[startWord..i]);
        }
        return words;
    }

    private static bool TryParseMask(string value, out ColorWriteMask mask)
    {
        mask = ColorWriteMask.None;
        // "0" stands alone as the way to write no channel; mixed with letters it is refused.
        // Otherwise letters combine in any order and case, so "BGR" equals "rgb".
        if (value == "0")
            return true;
        foreach (char c in value.ToLowerInvariant())
        {
            ColorWriteMask channel = c switch
            {
                'r' => ColorWriteMask.Red,
                'g' => ColorWriteMask.Green,
                'b' => ColorWriteMask.Blue,
                'a' => ColorWriteMask.Alpha,
                _ => ColorWriteMask.None,
            };
            if (channel == ColorWriteMask.None)
                return false;
            mask |= channel;
        }
        return true;
    }

    /// <summary>
    /// Gathers a pass's settings while its lines are read, because ShaderPass takes them all at
    /// construction. Anything the file leaves out keeps the default state.
    /// </summary>
    private sealed class PassBuilder(int index, string name)
    {
        public Dictionary<string, string> Tags { get; } = [];
        public RenderStateBlock State { get; set; } = RenderStateBlock.Default;
        public ShaderSource Vertex { get; set; }
        public ShaderSource Fragment { get; set; }

        public ShaderPass Build(Shader shader) => new(shader, index, name, Tags, State, Vertex, Fragment);
    }
}
