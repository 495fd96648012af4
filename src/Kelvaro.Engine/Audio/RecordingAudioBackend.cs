namespace Kelvaro.Engine.Audio;

/// <summary>
/// The output of headless runs and tests: plays nothing, keeps the same playing-state rules as
/// <see cref="SilentAudioBackend"/> (so a music playlist advances), and records every voice started.
/// </summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    private readonly List<RecordedVoice> started = new();

    public IReadOnlyList<RecordedVoice> Started => started;

    public override int Play(AudioClip clip, float volume, bool loop)
    {
        int id = base.Play(clip, volume, loop);
        started.Add(new RecordedVoice(id, clip.Name, Math.Clamp(volume, 0f, 1f), loop, Now));
        return id;
    }
}
