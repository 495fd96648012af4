namespace Kelvaro.Engine.Audio;

/// <summary>A voice the recording backend was asked to start: which clip, how loud, looping or not, and when (real seconds).</summary>
public sealed record RecordedVoice(int Voice, string Clip, float Volume, bool Loop, double Time);
