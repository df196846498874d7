/*
 * Populate matches each property of a JSON object to a member of the target and sends its value
 * one of three ways: to the ISceneReadable the member already holds, to the reference queue, or
 * through TryRead. TryRead reports what TryConvert, which picks a reader by target type and JSON
 * kind, cannot read. Records, arrays and lists lead back into Populate or TryRead, so nesting is
 * recursive. References and event listeners become fixups on the SceneReadContext, so they take
 * effect when its ResolveReferences runs, which must be after the objects they name exist.
 * Converters have to be added before values of their types are read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Mirvo.Engine.Animation;
using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Scene;

/// <summary>
/// Reads field values of scene and configuration files into objects: numbers, texts, enums (by name
/// or number), vectors and colours (arrays), rectangles, curves, lists and arrays, nested records
/// (JSON objects, with "$type" for a derived type), references to scene objects, their transforms or
/// their components by path, and the listeners of a <see cref="ComponentEvent"/>. Values it cannot read
/// are reported and leave the field as constructed.
/// </summary>
public sealed class SceneValueReader
{
    /// <summary>
    /// Keyed by the type given to AddConverter; adding a second converter for the same type
    /// replaces the first.
    /// </summary>
    private readonly Dictionary<Type, SceneValueConverter> _converters = [];
    /// <summary>
    /// Resolves the type names that occur in the data: "$type" of a record and "component" of a
    /// listener.
    /// </summary>
    private readonly TypeCatalog _types;

    public SceneValueReader(TypeCatalog types) => _types = types;

    /// <summary>Reads values of <paramref name="type"/> (and of types derived from it) with <paramref name="converter"/>.</summary>
    public void AddConverter(Type type, SceneValueConverter converter) => _converters[type] = converter;

    /// <summary>True when values of <paramref name="type"/> are assets read by a converter: named, shared, never copied.</summary>
    internal bool IsAsset(Type type)
    {
        // The same walk up the base types as in TryConvert, so a type counts as an asset exactly
        // when a converter would read it. Interfaces are not on this chain: a converter added for
        // an interface serves members declared as that interface, not the classes that implement
        // it.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (_converters.ContainsKey(t))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Sets the members of <paramref name="target"/> named in <paramref name="fields"/>: public fields,
    /// fields marked <see cref="SceneFieldAttribute"/> and public settable properties, matched by exact
    /// name, or a field by a former name (<see cref="FormerNameAttribute"/>) when the current name is absent.
    /// </summary>
    public void Populate(object target, JsonElement fields, SceneReadContext context, string where)
    {
        // EnumerateObject throws on any other kind of value, so the kind is tested first and the
        // target is left untouched.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            context.Problem($"{where}: expected an object of fields.");
            return;
        }
        Type type = target.GetType();
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            // TryReadRecord has already used this entry to choose the class; without the skip it
            // would be looked up as a member and reported as unknown.
            if (property.Name == "$type")
                continue;
            string memberWhere = where + "." + property.Name;
            MemberInfo? member = SceneMembers.Find(type, property.Name);
            // Former names are tried only after the exact name fails, so a member that now bears
            // another member's old name gets the value itself. With a field speed once called
            // velocity, { "velocity": 1, "speed": 2 } skips the first entry and sets 2 from the
            // second, in whichever order they stand.
            if (member is null && SceneMembers.FindByFormerName(type, property.Name) is { } renamed)
            {
                // Data that carries both names was written after the rename: the current name wins.
                if (fields.TryGetProperty(renamed.Name, out _))
                    continue;
                member = renamed;
            }
            if (member is null)
            {
                context.Problem($"{memberWhere}: no such field on {type.Name}.");
                continue;
            }
            Type memberType = SceneMembers.TypeOf(member);
            // Tested before the kinds below so that the object made by the constructor is filled
            // rather than replaced. Even a JSON null goes to its ReadFrom. A member that is null
            // at this point does not match and is read like any other.
            if (SceneMembers.Get(member, target) is ISceneReadable inPlace)
            {
                inPlace.ReadFrom(property.Value, this, context, memberWhere);
                continue;
            }
            // References must leave here, before TryRead: TryConvert has no case that turns a path
            // into an object.
            if (IsReference(memberType))
            {
                QueueReference(property.Value, memberType, context, memberWhere, value => SceneMembers.Set(member, target, value));
                continue;
            }
            // On false the problem is already reported, and skipping Set is what keeps the
            // constructed value.
            if (TryRead(property.Value, memberType, context, memberWhere, out object? value))
                SceneMembers.Set(member, target, value);
        }
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; reports and returns false when it cannot.</summary>
    public bool TryRead(JsonElement json, Type type, SceneReadContext context, string where, out object? value)
    {
        // Turns the failures that bad data causes into a reported problem, so one value is lost
        // and the read goes on. GetInt64 on 1.5 gives a FormatException, 300 for a byte an
        // OverflowException, a class without a parameterless constructor a MissingMethodException,
        // and a constructor that throws a TargetInvocationException. Other exception types pass
        // through to the caller.
        try
        {
            if (TryConvert(json, type, context, where, out value))
                return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or InvalidOperationException or ArgumentException or MissingMethodException or TargetInvocationException)
        {
            context.Problem($"{where}: {e.Message}");
            value = null;
            return false;
        }
        context.Problem($"{where}: cannot read {Describe(json)} as {type.Name}.");
        return false;
    }

    /// <summary>
    /// Returns false for a value that does not fit the type and leaves the reporting to TryRead.
    /// The order of the tests matters: null first, then converters, which therefore override the
    /// built-in readers, and records last, as the fallback for any JSON object.
    /// </summary>
    private bool TryConvert(JsonElement json, Type type, SceneReadContext context, string where, out object? value)
    {
        value = null;
        Type? nullable = Nullable.GetUnderlyingType(type);
        // Null is a valid value for classes and for nullable value types; for a plain int or
        // Vector3 it is refused, and converters never see it.
        if (json.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || nullable is not null;
        type = nullable ?? type;

        // The nearest registered type wins. The converter gets the type asked for, not the one it
        // was registered under, so it can tell derived types apart. Its answer is final: after
        // false no built-in reader is tried.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (_converters.TryGetValue(t, out SceneValueConverter? converter))
                return converter(json, type, out value);
        }

        // Only exact pairs are taken here. Texts for other types, such as enum names and hex
        // colours, fall through to the tests below, and a number for a string member ends as
        // unreadable, not as text.
        switch (json.ValueKind)
        {
            case JsonValueKind.String when type == typeof(string):
                value = json.GetString();
                return true;
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = json.GetBoolean();
                return true;
        }
        if (type.IsEnum)
            return TryReadEnum(json, type, out value);
        // The event is handed back still empty; its listeners are wired into this same object when
        // the fixups run.
        if (type == typeof(ComponentEvent))
        {
            var listeners = new ComponentEvent();
            ReadListeners(json, listeners, context, where);
            value = listeners;
            return true;
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (json.ValueKind != JsonValueKind.Number)
                return false;
            // Goes through double, so 2.5 for a byte is rounded to 2, while a value outside the
            // type's range throws and is reported by TryRead.
            value = Convert.ChangeType(json.GetDouble(), type, CultureInfo.InvariantCulture);
            // Whole numbers are read again exactly: a double cannot hold every long
            // (9007199254740993 would become 9007199254740992), and GetInt64 rejects 1.5 where the
            // conversion above would round it to 2.
            if (type == typeof(int) || type == typeof(long))
                value = Convert.ChangeType(json.GetInt64(), type, CultureInfo.InvariantCulture);
            return true;
        }
        // False is not final here: a vector written as a JSON object goes on to TryReadRecord,
        // whereas an array of the wrong length matches nothing further and is reported.
        if (TryReadMath(json, type, out value))
            return true;
        if (type == typeof(Curve))
            return TryReadCurve(json, out value);
        if (type.IsArray && json.ValueKind == JsonValueKind.Array)
            return TryReadArray(json, type.GetElementType()!, context, where, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && json.ValueKind == JsonValueKind.Array)
            return TryReadList(json, type, context, where, out value);
        if (json.ValueKind == JsonValueKind.Object && type != typeof(string))
            return TryReadRecord(json, type, context, where, out value);
        return false;
    }

    /// <summary>
    /// Expects a JSON object; TryConvert has checked the kind. Without "$type" the declared type
    /// itself is created.
    /// </summary>
    private bool TryReadRecord(JsonElement json, Type type, SceneReadContext context, string where, out object? value)
    {
        value = null;
        Type concrete = type;
        if (json.TryGetProperty("$type", out JsonElement typeName))
        {
            Type? named = typeName.ValueKind == JsonValueKind.String ? _types.Find(typeName.GetString()!) : null;
            if (named is null || !type.IsAssignableFrom(named))
            {
                context.Problem($"{where}: '{typeName}' is not a known {type.Name}.");
                return true; // reported already; the member keeps its value
            }
            concrete = named;
        }
        if (concrete.IsAbstract || concrete.IsInterface)
        {
            context.Problem($"{where}: {concrete.Name} is abstract; name a concrete type with \"$type\".");
            return true;
        }
        // Members the data does not name keep what the parameterless constructor gave them. For a
        // struct the instance is a box, which Populate fills before it is handed on.
        object instance = Activator.CreateInstance(concrete)!;
        Populate(instance, json, context, where);
        value = instance;
        return true;
    }

    /// <summary>
    /// The length is fixed by the JSON, so an element that cannot be read leaves the default in its
    /// slot and the others keep their positions: [1, "x", 3] as int[] gives 1, 0, 3 and one
    /// problem.
    /// </summary>
    private bool TryReadArray(JsonElement json, Type elementType, SceneReadContext context, string where, out object? value)
    {
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // A fresh variable for each pass, because the queued assignment runs after the loop,
            // when i has moved on to the array's length.
            int index = i++;
            string itemWhere = $"{where}[{index}]";
            if (IsReference(elementType))
                QueueReference(item, elementType, context, itemWhere, v => array.SetValue(v, index));
            else if (TryRead(item, elementType, context, itemWhere, out object? element))
                array.SetValue(element, index);
        }
        value = array;
        return true;
    }

    /// <summary>
    /// Unlike an array, a list drops an element that cannot be read: [1, "x", 3] as a List of int
    /// gives 1, 3. The index in messages is still the position in the JSON.
    /// </summary>
    private bool TryReadList(JsonElement json, Type listType, SceneReadContext context, string where, out object? value)
    {
        Type elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            string itemWhere = $"{where}[{i++}]";
            if (IsReference(elementType))
            {
                // A null holds the place until the fixup runs, so references keep their file
                // order, and one that cannot be resolved stays null. The index stays right only
                // while nothing is inserted or removed before then.
                int index = list.Add(null);
                QueueReference(item, elementType, context, itemWhere, v => list[index] = v);
            }
            else if (TryRead(item, elementType, context, itemWhere, out object? element))
            {
                list.Add(element);
            }
        }
        value = list;
        return true;
    }

    /// <summary>
    /// Numbers are taken without checking that the enum defines them. Texts must match in case;
    /// Enum.TryParse also accepts comma-separated names, so "Hidden, NeverSaved" reads as 3 for
    /// SceneObjectFlags.
    /// </summary>
    private static bool TryReadEnum(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long number))
        {
            value = Enum.ToObject(type, number);
            return true;
        }
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out object? parsed))
        {
            value = parsed;
            return true;
        }
        return false;
    }

    private static bool TryReadMath(JsonElement json, Type type, out object? value)
    {
        value = null;
        if (type == typeof(Color) && json.ValueKind == JsonValueKind.String)
            return TryParseHexColor(json.GetString()!, out value);
        if (type != typeof(Vector2) && type != typeof(Vector3) && type != typeof(Vector4) &&
            type != typeof(Quaternion) && type != typeof(Color) && type != typeof(Rect))
            return false;
        if (json.ValueKind != JsonValueKind.Array)
            return false;
        Span<float> n = stackalloc float[4];
        int count = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // A fifth item is refused before it is written, since the buffer holds four.
            if (count == 4 || item.ValueKind != JsonValueKind.Number)
                return false;
            n[count++] = item.GetSingle();
        }
        // The count must fit the type, or the result is null and the value is refused. Three
        // numbers for a Quaternion are Euler angles in degrees, four are its components; a Color
        // with three gets alpha 1.
        value = (type, count) switch
        {
            _ when type == typeof(Vector2) && count == 2 => new Vector2(n[0], n[1]),
            _ when type == typeof(Vector3) && count == 3 => new Vector3(n[0], n[1], n[2]),
            _ when type == typeof(Vector4) && count == 4 => new Vector4(n[0], n[1], n[2], n[3]),
            _ when type == typeof(Quaternion) && count == 3 => EulerAngles.ToQuaternion(new Vector3(n[0], n[1], n[2])),
            _ when type == typeof(Quaternion) && count == 4 => UnitQuaternion(new Quaternion(n[0], n[1], n[2], n[3])),
            _ when type == typeof(Color) && count >= 3 => new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1f),
            _ when type == typeof(Rect) && count == 4 => new Rect(n[0], n[1], n[2], n[3]),
            _ => null,
        };
        return value is not null;
    }

    // A zero (or overflowing) quaternion has no direction; normalising it would give NaN rotations.
    private static object? UnitQuaternion(Quaternion q)
    {
        // Null makes TryReadMath return false, so [0, 0, 0, 0] is reported, while [0, 0, 0, 2]
        // becomes [0, 0, 0, 1].
        float lengthSquared = q.LengthSquared();
        return float.IsFinite(lengthSquared) && lengthSquared > 0f ? Quaternion.Normalize(q) : null;
    }

    private static bool TryParseHexColor(string text, out object? value)
    {
        value = null;
        ReadOnlySpan<char> hex = text.AsSpan().TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits))
            return false;
        // Six digits are moved up to make room for an opaque alpha, so both forms unpack alike
        // below: "#FF8000" becomes FF8000FF, which gives red 1, green 128/255, blue 0, alpha 1.
        if (hex.Length == 6)
            bits = (bits << 8) | 0xFF;
        value = new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    private static bool TryReadCurve(JsonElement json, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return false;
        var keys = new List<CurveKey>();
        Span<float> n = stackalloc float[4];
        foreach (JsonElement key in json.EnumerateArray())
        {
            // The upper bound protects the four-slot buffer. One bad key refuses the whole curve,
            // and so does an item that is not a number, through the exception GetSingle throws.
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is < 2 or > 4)
                return false;
            // The buffer is shared by all keys: without clearing, [1, 2] after [0, 1, 5] would
            // inherit the 5 as its third number instead of 0.
            n.Clear();
            int i = 0;
            foreach (JsonElement item in key.EnumerateArray())
                n[i++] = item.GetSingle();
            keys.Add(new CurveKey(n[0], n[1], n[2], n[3]));
        }
        value = new Curve([.. keys]);
        return true;
    }

    /// <summary>
    /// Reads the listeners of <paramref name="target"/>: an array of
    /// <c>{ "object": path, "component": type name, "method": name }</c>, each a public method without
    /// arguments and result; they are wired in file order once every object of the scene exists.
    /// </summary>
    internal void ReadListeners(JsonElement json, ComponentEvent target, SceneReadContext context, string where)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return;
        if (json.ValueKind != JsonValueKind.Array)
        {
            context.Problem($"{where}: listeners are an array of {{ \"object\": path, \"component\": type, \"method\": name }}.");
            return;
        }
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            string itemWhere = $"{where}[{i++}]";
            string? path = StringMember(item, "object"), typeName = StringMember(item, "component"), methodName = StringMember(item, "method");
            if (path is null || typeName is null || methodName is null)
            {
                context.Problem($"{itemWhere}: a listener names its \"object\", \"component\" and \"method\" as texts.");
                continue;
            }
            Type? type = _types.Find(typeName);
            if (type is null || !typeof(Component).IsAssignableFrom(type))
            {
                context.Problem($"{itemWhere}: '{typeName}' is not a component type.");
                continue;
            }
            // The empty parameter list picks the overload without arguments; inherited public
            // methods are found too. Type and method are checked now, so a wrong name is reported
            // even if the object is never found.
            MethodInfo? method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (method is null || method.ReturnType != typeof(void) || method.ContainsGenericParameters)
            {
                context.Problem($"{itemWhere}: {type.Name} has no public method {methodName}() without arguments and result.");
                continue;
            }
            // Only the path has to wait for the objects. The closure holds texts and reflection
            // data, no JsonElement, so it does not need the JSON document to be still open.
            // ResolveReferences loops over the fixup list, so a fixup must not add another.
            context.AddFixup(() =>
            {
                SceneObject? obj = context.FindByPath(path);
                Component? component = obj?.GetComponent(type);
                if (obj is null)
                    context.Problem($"{itemWhere}: no object at path '{path}'.");
                else if (component is null)
                    context.Problem($"{itemWhere}: '{path}' has no {type.Name}.");
                else
                    target.AddWired(component, method);
            });
        }
    }

    /// <summary>
    /// The kind is tested before TryGetProperty, which throws on anything but an object; a listener
    /// entry such as 5 thus yields null and is reported as incomplete.
    /// </summary>
    private static string? StringMember(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static bool IsReference(Type type) => type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Calls assign at once for null, later for a path, and not at all when the value is no text or
    /// the path or component is not found. In that last case a member keeps its constructed value
    /// and an array or list slot stays null.
    /// </summary>
    private static void QueueReference(JsonElement json, Type type, SceneReadContext context, string where, Action<object?> assign)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            assign(null);
            return;
        }
        if (json.ValueKind != JsonValueKind.String)
        {
            context.Problem($"{where}: a reference is the path of an object, such as \"Splash/Logo\".");
            return;
        }
        string path = json.GetString()!;
        context.AddFixup(() =>
        {
            SceneObject? obj = context.FindByPath(path);
            if (obj is null)
            {
                context.Problem($"{where}: no object at path '{path}'.");
                return;
            }
            // Both kinds are answered from the object itself; only component types need the search
            // below, which can fail although the path is right.
            if (type == typeof(SceneObject) || type == typeof(Transform))
            {
                assign(type == typeof(Transform) ? obj.Transform : obj);
                return;
            }
            Component? component = obj.GetComponent(type);
            if (component is null)
                context.Problem($"{where}: '{path}' has no {type.Name}.");
            else
                assign(component);
        });
    }

    /// <summary>
    /// Numbers are quoted by their raw text, so a message shows 1.50 just as the data has it.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        _ => "a " + json.ValueKind.ToString().ToLowerInvariant(),
    };
}
