using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// Checks a JSON tree against the shape of a record type before it is read, so that every misspelt field and every
/// value of the wrong kind is reported with its path, not only the first one the reader would stop at.
/// </summary>
public static class JsonShapeCheck
{
    /// <summary>The members of each record type read once: a level file asks for the same few types thousands of times.</summary>
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    private sealed record Member(string name, Type type, bool nullable);

    private sealed record Shape(List<Member> members, List<string> required, string names);

    /// <summary>
    /// Adds a "path: what is wrong" line for each problem; members the record lacks are problems too. A string that
    /// names no member of its enum goes to <paramref name="unknownNames"/> when given: the record can still be read
    /// (see <see cref="LenientEnumConverter"/>) so that the rest of it is checked as well.
    /// </summary>
    public static void Check(JsonElement element, Type type, string path, List<string> problems, ISet<string>? allowedExtra = null, List<string>? unknownNames = null)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{Label(path)}: must be an object, not {Describe(element)}");
            return;
        }
        var shape = Shapes.GetOrAdd(type, ShapeOf);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            var memberPath = Join(path, member.Name);
            // The reader would keep the last of two values without a word; which one the author meant is unknown.
            if (!seen.Add(member.Name))
            {
                problems.Add($"{memberPath}: given more than once");
                continue;
            }
            if (allowedExtra != null && allowedExtra.Contains(member.Name)) continue;
            var known = shape.members.Find(m => m.name == member.Name);
            if (known == null)
            {
                problems.Add($"{memberPath}: unknown field (known fields: {shape.names})");
                continue;
            }
            CheckValue(member.Value, known.type, known.nullable, memberPath, problems, unknownNames);
        }
        foreach (var name in shape.required)
        {
            if (!seen.Contains(name)) problems.Add($"{Join(path, name)}: missing");
        }
    }

    private static Shape ShapeOf(Type type)
    {
        // One context per shape: a nullability context is not safe across threads.
        var nullability = new NullabilityInfoContext();
        var members = new List<Member>();
        var required = new List<string>();
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            members.Add(new Member(property.Name, property.PropertyType, nullability.Create(property).WriteState == NullabilityState.Nullable));
            if (property.IsDefined(typeof(JsonRequiredAttribute))) required.Add(property.Name);
        }
        return new Shape(members, required, string.Join(", ", members.Select(m => m.name)));
    }

    private static void CheckValue(JsonElement value, Type type, bool nullable, string path, List<string> problems, List<string>? unknownNames)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!nullable && Nullable.GetUnderlyingType(type) == null) problems.Add($"{path}: must not be null");
            return;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) problems.Add($"{path}: must be a string, not {Describe(value)}");
        }
        else if (type.IsEnum)
        {
            // Names as declared: the loader's enum reading would accept any case, level files may not.
            var names = Enum.GetNames(type);
            var problem = $"{path}: must be {OneOf(names)}, not {Describe(value)}";
            if (value.ValueKind != JsonValueKind.String) problems.Add(problem);
            else if (Array.IndexOf(names, value.GetString()) < 0) (unknownNames ?? problems).Add(problem);
        }
        else if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) problems.Add($"{path}: must be true or false, not {Describe(value)}");
        }
        else if (type == typeof(int))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out _)) problems.Add($"{path}: must be a whole number, not {Describe(value)}");
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle())) problems.Add($"{path}: must be a number, not {Describe(value)}");
        }
        else if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{path}: must be a list, not {Describe(value)}");
                return;
            }
            var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var i = 0;
            foreach (var item in value.EnumerateArray()) CheckValue(item, itemType, false, $"{path}[{i++}]", problems, unknownNames);
        }
        else
        {
            Check(value, type, path, problems, unknownNames: unknownNames);
        }
    }

    /// <summary>"a" or "b" for two names, else one of "a", "b", "c".</summary>
    public static string OneOf(IReadOnlyList<string> names) =>
        names.Count == 2 ? $"\"{names[0]}\" or \"{names[1]}\"" : "one of " + string.Join(", ", names.Select(n => $"\"{n}\""));

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Label(string path) => path.Length == 0 ? "(top level)" : path;

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}
