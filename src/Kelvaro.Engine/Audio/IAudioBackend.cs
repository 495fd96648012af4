namespace Kelvaro.Engine.Audio;

/// <summary>
/// Where sound goes: OpenAL in the window, a recorder in headless runs and tests. Voices are numbered
/// by the backend; a voice that finished or was stopped is gone.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts playing a clip and returns its voice.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>Started, not paused, not stopped and not yet at its end (a looping voice never ends).</summary>
    bool IsPlaying(int voice);

    /// <summary>The listener's master volume, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Pauses everything while the window has lost focus, and resumes it. A voice paused with
    /// <see cref="Pause"/> before or during the suspension stays paused when it ends.
    /// </summary>
    void SetSuspended(bool suspended);

    /// <summary>Housekeeping once a frame, with the real time that passed.</summary>
    void Update(float unscaledDelta);
}
