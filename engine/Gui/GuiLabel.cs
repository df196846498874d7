using System.Numerics;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Gui;

/// <summary>One label drawn in a GUI pass: its rectangle, text and style, and the GUI matrix in force when it was drawn.</summary>
public readonly record struct GuiLabel(Rect Rect, string Text, GuiStyle Style, Matrix4x4 Matrix);
