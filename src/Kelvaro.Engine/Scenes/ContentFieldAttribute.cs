namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Marks a private field, or a property, that scene and template files may set and that
/// copies of an object carry over. Public fields need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFieldAttribute : Attribute;

/// <summary>Keeps a public field out of content binding and copying.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotContentAttribute : Attribute;

/// <summary>
/// Marks a plain data class (not a component) whose public fields content may fill in,
/// for example the entries of a list field.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class ContentDataAttribute : Attribute;

/// <summary>
/// Marks a public operation of one of the engine's own components that content may call by name (a button's call, an
/// animation event). The engine's other members are never reachable from content; the game's public operations are.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ContentOperationAttribute : Attribute;
