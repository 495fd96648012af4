/*
 * Checks how an AudioSource plays, pauses, stops and mixes sound, using silent WAV files in a
 * temporary world and a backend that records voices instead of making sound. Speaker builds the
 * usual setup: a world, one source with a one-second clip, and the recording backend taken from
 * the world's runtime. Tests then call the source, move real time on with StepSeconds, and compare
 * three views: the source's own state, the backend's voices, and the audio system's log of sounds
 * played. The caller of Speaker owns the world and disposes it with a using declaration.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A world with sounds/long.wav (1 s), sounds/short.wav (0.25 s) and one object "speaker" with a source playing long.</summary>
    private static (TestWorld World, AudioSource Source, RecordingAudioBackend Output) Speaker(bool loop = false)
    {
        // The WAV files have to be on disk before the Load call below. The engine path
        // "Sounds/long" has another case and no extension, yet finds sounds/long.wav.
        var w = TestWorld.Create();
        Directory.CreateDirectory(Path.Combine(w.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(w.Root, "sounds", "long.wav"), TestWav.Silence(1f));
        File.WriteAllBytes(Path.Combine(w.Root, "sounds", "short.wav"), TestWav.Silence(0.25f));
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Sounds/long");
        source.Loop = loop;
        return (w, source, (RecordingAudioBackend)w.Runtime.Audio.Backend);
    }

    /// <summary>
    /// Loads through the static Resources facade on each use, so it works only after Speaker has
    /// created the world that holds short.wav.
    /// </summary>
    private static AudioClip Short => Resources.Load<AudioClip>("Sounds/short")!;

    [Fact]
    public void The_main_clip_plays_for_its_length_of_real_time_also_at_time_scale_0()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        Time.TimeScale = 0f;
        // Half a second passes before Play, so a position counted from the world's start would be
        // past the clip's end at the first check instead of at 0.9.
        w.StepSeconds(0.5f);
        source.Play();

        w.StepSeconds(0.9f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        // 0.9 + 0.2 = 1.1 s is past the one-second clip. Running out clears the playing flag, sets
        // the time back to 0 and frees the backend voice.
        w.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, output.VoiceCount);
        var played = Assert.Single(w.Runtime.Audio.Played);
        Assert.Equal(("long", "speaker", false), (played.Name, played.Source, played.OneShot));
        Assert.Equal(0.0, played.Time); // game time stood still
    }

    [Fact]
    public void A_looping_clip_never_runs_out_and_its_time_wraps()
    {
        var (w, source, _) = Speaker(loop: true);
        using var __ = w;
        source.Play();
        w.StepSeconds(2.5f);

        // 2.5 s on a one-second loop is two whole passes and 0.5 s of the third.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void One_shots_layer_over_the_main_clip_without_touching_its_playing_state()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        source.PlayOneShot(Short, 0.5f);
        source.PlayOneShot(Short);
        // Two voices sound here, but IsPlaying speaks for the main clip alone, which has not been
        // started.
        Assert.False(source.IsPlaying);
        Assert.Equal(2, output.VoiceCount);

        source.Play();
        source.PlayOneShot(Short);
        // Half a second outlasts the 0.25 s one-shots but not the one-second main clip.
        w.StepSeconds(0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(1, output.VoiceCount); // the one-shots ran out, the main clip plays on
        Assert.Empty(source.OneShotVoices);
        // The log is in starting order and keeps entries of sounds that have ended. A one-shot's
        // volume is its own scale times the source's volume, here 0.5 × 1 and 1 × 1.
        Assert.Equal([("short", 0.5f, true), ("short", 1f, true), ("long", 1f, false), ("short", 1f, true)],
            w.Runtime.Audio.Played.Select(p => (p.Name, p.Volume, p.OneShot)));
        Assert.Equal(4, output.Started.Count);
    }

    [Fact]
    public void Pause_holds_the_clip_and_its_one_shots_and_play_resumes_where_it_was()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        source.Play();
        source.PlayOneShot(Short);
        w.StepSeconds(0.1f);
        source.Pause();
        // Three seconds is longer than both clips, so a voice that kept running while paused would
        // be gone by the checks below.
        w.StepSeconds(3f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 3);
        Assert.Equal(2, output.VoiceCount);

        source.Play(); // resumes, does not restart
        Assert.True(source.IsPlaying);
        w.StepSeconds(0.5f);
        // 0.1 s before the pause plus 0.5 s after it gives 0.6; a restart would give 0.5.
        Assert.Equal(0.6f, source.Time, 3);
        // Resuming adds no second "long" entry, because the log counts starts and not calls to
        // Play.
        Assert.Single(w.Runtime.Audio.Played, p => p.Name == "long");
        w.StepSeconds(0.5f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_after_pausing_only_one_shots_resumes_them_and_starts_the_clip()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        source.PlayOneShot(Short);
        // The main clip has never started, so this pause holds only the one-shot. The Play that
        // follows has two jobs: release that voice and start the main clip from the beginning.
        source.Pause();
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.False(output.IsPaused(source.OneShotVoices[0].Voice));
        w.StepSeconds(0.5f);
        Assert.Equal(1, output.VoiceCount); // the one-shot ran out instead of hanging paused
    }

    [Fact]
    public void Stop_silences_everything_and_the_next_play_starts_over()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        source.Play();
        source.PlayOneShot(Short);
        w.StepSeconds(0.5f);
        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, output.VoiceCount);
        source.Play();
        // Had Stop kept the old position, the time would now be 0.75 and not 0.25.
        w.StepSeconds(0.25f);
        Assert.Equal(0.25f, source.Time, 3);
    }

    [Fact]
    public void Volume_and_mute_reach_the_voices_already_playing()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Short, 0.5f);
        // The voice numbers are taken once, so the later checks prove that the same voices changed
        // and were not replaced by new ones.
        int main = source.MainVoice, shot = source.OneShotVoices[0].Voice;
        (float?, float?) Volumes() => (output.VolumeOf(main), output.VolumeOf(shot));
        // The one-shot plays at 0.5 × 0.8 = 0.4, and after the change to 0.5 below at 0.5 × 0.5 =
        // 0.25.
        Assert.Equal((0.8f, 0.4f), Volumes());

        source.Volume = 0.5f;
        Assert.Equal((0.5f, 0.25f), Volumes());
        // Mute sends 0 to the voices but leaves the stored volume alone, which is why unmuting
        // brings back 0.5.
        source.Mute = true;
        Assert.Equal((0f, 0f), Volumes());
        source.Mute = false;
        Assert.Equal(0.5f, output.VolumeOf(main));
        // Volume is held to at most 1, so 7 is stored as 1.
        source.Volume = 7f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void The_listener_volume_is_the_backends_master_volume_clamped()
    {
        var (w, _, output) = Speaker();
        using var __ = w;
        AudioListener.Volume = 0.3f;
        Assert.Equal(0.3f, output.MasterVolume);
        // The lower bound works the same way: -2 is stored as 0.
        AudioListener.Volume = -2f;
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void A_suspension_pauses_every_voice_and_keeps_a_paused_one_paused_after_it()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        var other = new SceneObject("other").AddComponent<AudioSource>();
        other.Clip = source.Clip;
        source.Play();
        other.Play();
        w.StepSeconds(0.5f);
        // From here the two sources differ: one is playing and one was paused by game code, both
        // 0.5 s into the same clip.
        other.Pause();

        w.Runtime.Audio.SetSuspended(true);
        // Two seconds would finish the remaining half second if suspension did not hold the voice.
        w.StepSeconds(2f);
        Assert.True(source.IsPlaying); // held by the system, not stopped: a playlist must not skip ahead
        Assert.Equal(0.5, output.ElapsedOf(source.MainVoice)!.Value, 3);

        w.Runtime.Audio.SetSuspended(false);
        // Ending the suspension must wake only the voices it put to sleep itself. A pause asked
        // for by game code outlives it.
        Assert.True(output.IsPaused(other.MainVoice));
        // 0.5 + 0.4 = 0.9 s is still inside the clip; the next 0.2 s takes it to 1.1 and ends it,
        // so no time was counted while suspended.
        w.StepSeconds(0.4f);
        Assert.True(source.IsPlaying);
        w.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, other.Time, 3);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_voices_and_play_on_awake_starts_it_when_enabled()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        source.Loop = true;
        // The source is already enabled, so this flag has its effect only when the source is
        // enabled again below.
        source.PlayOnAwake = true;
        source.Play();
        source.PlayOneShot(Short);
        source.Enabled = false;
        Assert.Equal(0, output.VoiceCount);
        source.Play(); // a disabled source plays nothing
        Assert.Equal(0, output.VoiceCount);

        source.Enabled = true; // play on awake
        Assert.True(source.IsPlaying);
        SceneObject.Destroy(source.SceneObject);
        // The removal is checked after one step. Besides losing its voices, the source must also
        // leave the audio system's count.
        w.Step();
        Assert.Equal(0, output.VoiceCount);
        Assert.Equal(0, w.Runtime.Audio.SourceCount);
    }

    [Fact]
    public void A_scene_source_with_play_on_awake_starts_with_the_scene()
    {
        // The sources come from scene JSON here, so the test makes its own world instead of using
        // Speaker.
        using var w = TestWorld.Create();
        Directory.CreateDirectory(Path.Combine(w.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(w.Root, "sounds", "theme.wav"), TestWav.Silence(0.5f));
        // "music" leaves PlayOnAwake out and is still expected to start, so the default is on;
        // "quiet" turns it off. Clip paths in a scene carry the file extension, unlike those given
        // to Resources.
        File.WriteAllText(Path.Combine(w.Root, "scenes", "Second.json"), """
            { "objects": [
              { "name": "music", "components": [ { "type": "AudioSource", "Clip": "sounds/theme.wav", "Volume": 0.6, "Loop": true } ] },
              { "name": "quiet", "components": [ { "type": "AudioSource", "Clip": "sounds/theme.wav", "PlayOnAwake": false } ] }
            ] }
            """);
        SceneManager.LoadScene("Second");
        w.Step();

        var played = Assert.Single(w.Runtime.Audio.Played);
        Assert.Equal(("theme", 0.6f, "music"), (played.Name, played.Volume, played.Source));
        Assert.True(w.Object("music").GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(w.Object("quiet").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_long_session_keeps_only_the_last_sounds_played_not_all_of_them()
    {
        var (w, source, output) = Speaker();
        using var _ = w;
        // Five sounds more than the log may hold, so the oldest must be dropped. Only the last one
        // plays at 0.5, which marks it for the checks below.
        int n = AudioSystem.PlayedLimit + 5;
        for (int i = 0; i < n; i++)
        {
            source.Volume = i == n - 1 ? 0.5f : 1f;
            source.PlayOneShot(Short);
        }

        var played = w.Runtime.Audio.Played;
        // The count may fall to nine tenths of the limit, so entries may be dropped in blocks; a
        // limit of 100 would accept 90 to 100.
        Assert.InRange(played.Count, AudioSystem.PlayedLimit * 9 / 10, AudioSystem.PlayedLimit);
        Assert.Equal(0.5f, played[^1].Volume);
        // The recording backend's own list of started voices is held to the same bounds and must
        // also end with the newest sound.
        Assert.InRange(output.Started.Count, AudioSystem.PlayedLimit * 9 / 10, AudioSystem.PlayedLimit);
        Assert.Equal(0.5f, output.Started[^1].Volume);
    }
}
