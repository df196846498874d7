using Silk.NET.OpenGL;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// The bindings the device changes on almost every draw (program, vertex array, texture units),
/// remembered so that a draw changes only what differs. <see cref="Forget"/> makes every one
/// unknown (others drew in between), so each is set again on its next use.
/// </summary>
internal sealed class GlBindings
{
    private const uint Unknown = uint.MaxValue;
    private const int RememberedUnits = 32;

    private readonly GL _gl;
    private readonly uint[] _textures = new uint[RememberedUnits];
    private readonly int _editUnit;
    private uint _program = Unknown, _vertexArray = Unknown;
    private int _activeUnit = -1;

    public GlBindings(GL gl)
    {
        _gl = gl;
        // The last unit: programs take theirs from 0 upwards, so no draw or dispatch samples from it.
        gl.GetInteger(GetPName.MaxCombinedTextureImageUnits, out int units);
        _editUnit = Math.Max(units - 1, 0);
        Forget();
    }

    public void UseProgram(uint program)
    {
        if (program == _program)
            return;
        _gl.UseProgram(program);
        _program = program;
    }

    public void BindVertexArray(uint vertexArray)
    {
        if (vertexArray == _vertexArray)
            return;
        _gl.BindVertexArray(vertexArray);
        _vertexArray = vertexArray;
    }

    /// <summary>Binds <paramref name="texture"/> as the 2D texture of <paramref name="unit"/>.</summary>
    public void BindTexture(int unit, uint texture)
    {
        bool remembered = (uint)unit < RememberedUnits;
        if (remembered && _textures[unit] == texture)
            return;
        if (unit != _activeUnit)
        {
            _gl.ActiveTexture(TextureUnit.Texture0 + unit);
            _activeUnit = unit;
        }
        _gl.BindTexture(TextureTarget.Texture2D, texture);
        if (remembered)
            _textures[unit] = texture;
    }

    /// <summary>
    /// Binds <paramref name="texture"/> to make or read its storage, on a unit of its own: storage is
    /// often made while a draw binds its samplers, and binding on another unit would replace the
    /// sampler bound there just before.
    /// </summary>
    public void BindForEdit(uint texture) => BindTexture(_editUnit, texture);

    /// <summary>A deleted texture is unbound from every unit that held it (its name may come back for another).</summary>
    public void Deleted(uint texture)
    {
        for (int i = 0; i < _textures.Length; i++)
        {
            if (_textures[i] == texture)
                _textures[i] = 0;
        }
    }

    /// <summary>Every binding is unknown: the next use of each sets it.</summary>
    public void Forget()
    {
        Array.Fill(_textures, Unknown);
        _program = _vertexArray = Unknown;
        _activeUnit = -1;
    }
}
