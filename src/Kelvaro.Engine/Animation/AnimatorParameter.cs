namespace Kelvaro.Engine.Animation;

/// <summary>A parameter of a controller; bools and triggers hold 0 or 1.</summary>
internal sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default);
