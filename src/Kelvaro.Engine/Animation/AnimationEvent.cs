namespace Kelvaro.Engine.Animation;

/// <summary>At <see cref="Time"/> in the clip, the operation <see cref="Function"/> is called on the animator's object.</summary>
internal sealed record AnimationEvent(float Time, string Function, object? Argument);
