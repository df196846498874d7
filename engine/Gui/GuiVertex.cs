using System.Numerics;
using System.Runtime.InteropServices;

namespace Mirvo.Engine.Gui;

/// <summary>A GUI vertex as the GUI shader reads it: screen pixels (origin upper left), atlas coordinates, linear colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct GuiVertex(Vector2 Position, Vector2 Uv, Vector4 Color)
{
    public static readonly int Stride = Marshal.SizeOf<GuiVertex>();
}
