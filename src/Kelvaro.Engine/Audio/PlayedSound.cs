namespace Kelvaro.Engine.Audio;

/// <summary>A sound that was started: when (game seconds), which clip, at what volume, by which object.</summary>
public sealed record PlayedSound(double Time, long Frame, string Name, float Volume, string Source, bool OneShot);
