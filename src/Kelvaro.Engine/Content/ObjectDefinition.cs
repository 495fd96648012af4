using Kelvaro.Engine.Content.Json;

namespace Kelvaro.Engine.Content;

/// <summary>One object of a scene or template file, as written, before anything is built from it.</summary>
internal sealed record ObjectDefinition(
    string Name,
    string Path,
    string? Tag,
    string? Layer,
    bool? Active,
    Vector3? Position,
    Vector3? Rotation,
    Vector3? Scale,
    string? Prefab,
    IReadOnlyList<ComponentDefinition> Components,
    IReadOnlyList<ObjectDefinition> Children,
    IReadOnlyList<OverrideDefinition> Overrides,
    JsonCursor Entry);

/// <summary>A component entry: its registered type name, its enabled flag and the fields it sets (each with its key).</summary>
internal sealed record ComponentDefinition(string Type, bool? Enabled, IReadOnlyList<JsonCursor> Fields, JsonCursor Entry);

/// <summary>Field values set on a component of an object inside a template instance.</summary>
internal sealed record OverrideDefinition(string TargetPath, string Type, int Ordinal, bool? Enabled,
    IReadOnlyList<JsonCursor> Fields, JsonCursor Target, JsonCursor Entry);
