namespace Kelvaro.Engine.Audio;

/// <summary>
/// The output of headless runs and tests: plays nothing, keeps the same playing-state rules as
/// <see cref="SilentAudioBackend"/> (so a music playlist advances), and records the voices started (the last
/// <see cref="AudioSystem.PlayedLimit"/>, so a long headless run stays small).
/// </summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    private readonly List<RecordedVoice> started = new();

    public IReadOnlyList<RecordedVoice> Started => started;

    public override int Play(AudioClip clip, float volume, bool loop)
    {
        int id = base.Play(clip, volume, loop);
        if (started.Count >= AudioSystem.PlayedLimit) started.RemoveRange(0, AudioSystem.PlayedLimit / 10);
        started.Add(new RecordedVoice(id, clip.Name, Math.Clamp(volume, 0f, 1f), loop, Now));
        return id;
    }
}
