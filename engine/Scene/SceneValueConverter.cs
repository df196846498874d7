using System.Text.Json;

namespace Mirvo.Engine.Scene;

/// <summary>Turns a JSON value into a value of a given type; returns false when it cannot.</summary>
public delegate bool SceneValueConverter(JsonElement json, Type type, out object? value);
