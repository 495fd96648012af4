/*
 * Checks the playlist, the sound effects and the two on/off switches of the audio service by
 * reading the record of what the runtime's audio played. World writes short sound files and scenes
 * that differ mainly in their playlist, Load switches between them, and Music and OneShots split
 * the record into playlist clips and effects. The playlist position and both switches are static,
 * so they carry over from scene to scene within one world, while the cache of looked-up clips
 * belongs to a single service.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Facades;

namespace Kelvaro.Game.Tests.core;

public sealed class AudioServiceTests
{
    private static readonly TestProject Project = TestProject.Default with { Scenes = ["Empty", "Menu", "Level", "Short", "NoMusic", "EmptyPlaylist"] };

    /// <summary>A service object "audio" with a music and a sound source below it, playing the given playlist.</summary>
    private static string Scene(string musicClips, string extra = "") => $$"""
        { "objects": [
          { "name": "audio", "components": [ { "type": "AudioService", {{musicClips}}
              "gameOverSound": "sounds/over.wav", "levelEndSound": "sounds/end.wav" } ],
            "children": [
              { "name": "music", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] },
              { "name": "sound", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] } ] },
          { "name": "panel", "components": [ { "type": "SoundManager" } ], "children": [
              { "name": "Music", "children": [ { "name": "off" } ] },
              { "name": "Sound", "children": [ { "name": "off" } ] } ] }
          {{extra}}
        ] }
        """;

    /// <summary>
    /// Ends in a comma because Scene puts it directly before further properties; a playlist text
    /// must bring its own separator or be left empty.
    /// </summary>
    private const string Three = "\"MusicClips\": [\"music/m0.wav\", \"music/m1.wav\", \"music/m2.wav\"],";

    private static TestWorld World()
    {
        var w = GameWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Menu.json"] = Scene(Three),
            ["scenes/Level.json"] = Scene(Three, """
                , { "name": "ballRollAudioSource", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] }
                """),
            ["scenes/Short.json"] = Scene("\"MusicClips\": [\"music/m2.wav\"],"),
            ["scenes/NoMusic.json"] = Scene(""),
            ["scenes/EmptyPlaylist.json"] = Scene("\"MusicClips\": [],"),
        }, project: Project);
        // The lengths matter to the tests: a music clip lasts 0.25 seconds, and the waiting times
        // below are chosen to end in the middle of a known clip.
        foreach (string m in new[] { "m0", "m1", "m2" }) TestWav.Write(w.Root, $"music/{m}.wav", 0.25f);
        foreach (string s in new[] { "fairy", "snow_roll", "over", "end" }) TestWav.Write(w.Root, $"sounds/{s}.wav", 0.3f);
        return w;
    }

    private static void Load(TestWorld w, string scene)
    {
        SceneManager.LoadScene(scene);
        w.Step(2); // the load happens at the end of the first frame, the starts at the beginning of the next
    }

    /// <summary>
    /// Keeps the clips started on the music source, in order. A clip that is paused and resumed is
    /// not listed again, which the test with music off relies on.
    /// </summary>
    private static List<string> Music(TestWorld w) =>
        w.Runtime.Audio.Played.Where(p => !p.OneShot && p.Source.EndsWith("music", StringComparison.Ordinal)).Select(p => p.Name).ToList();

    /// <summary>
    /// Joins clip and source path, as in fairy@audio/sound, so that an assertion also shows which
    /// source played the effect.
    /// </summary>
    private static List<string> OneShots(TestWorld w) =>
        w.Runtime.Audio.Played.Where(p => p.OneShot).Select(p => p.Name + "@" + p.Source).ToList();

    [Fact]
    public void The_playlist_plays_clip_after_clip_and_starts_again()
    {
        using var w = World();
        Load(w, "Menu");
        // 1.15 divided by 0.25 is 4.6, so the fifth clip is playing; the rest leaves room for
        // changes that wait for the next frame.
        w.StepSeconds(1.15f);
        Assert.Equal(["m0", "m1", "m2", "m0", "m1"], Music(w));
        Assert.Contains(w.LogLines, l => l.StartsWith("AudioListener volume", StringComparison.Ordinal));
    }

    /// <summary>
    /// The static index counts on across scenes: Menu plays m0, Level goes on with m1 and leaves
    /// the index at 2. Short has a single clip, so the index returns to 0 and then stands at 1. The
    /// m2 at the end is that one clip, not the third of the longer playlist.
    /// </summary>
    [Fact]
    public void A_newly_loaded_scene_continues_the_playlist_and_a_shorter_one_restarts_it()
    {
        using var w = World();
        Load(w, "Menu");
        Load(w, "Level");
        Assert.Equal(["m0", "m1"], Music(w));
        Load(w, "Short"); // its playlist has one clip; the index 2 is past it
        Assert.Equal(["m0", "m1", "m2"], Music(w));
        Assert.Equal(1, AudioService.currentMusicClipIndex);
    }

    /// <summary>
    /// The playlist is absent in the first scene and an empty array in the second. Both must stay
    /// silent in the log too, with nothing above the info level.
    /// </summary>
    [Theory]
    [InlineData("NoMusic")]
    [InlineData("EmptyPlaylist")]
    public void A_scene_without_a_playlist_plays_no_music(string scene)
    {
        using var w = World();
        Load(w, scene);
        w.Step(30);
        Assert.Empty(Music(w));
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != Kelvaro.Engine.Diagnostics.LogLevel.Info);
    }

    /// <summary>
    /// A paused source is not playing either, so the playlist must not take it for a finished clip:
    /// a full second passes, enough for four clips, and m0 is still the only one started.
    /// </summary>
    [Fact]
    public void With_music_off_the_source_is_paused_and_the_playlist_waits()
    {
        using var w = World();
        Load(w, "Menu");
        var music = w.Object("music").GetComponent<AudioSource>()!;
        AudioService.MusicOn = false;
        Assert.False(music.IsPlaying);
        w.StepSeconds(1f);
        Assert.Equal(["m0"], Music(w));
        AudioService.MusicOn = true;
        Assert.True(music.IsPlaying); // the same clip resumes
        Assert.Equal("m0", music.Clip!.Name);
        // Long enough to finish m0 and too short to finish m1 as well, so exactly one change is
        // expected.
        w.StepSeconds(0.35f);
        Assert.Equal(["m0", "m1"], Music(w));
    }

    /// <summary>
    /// Only PlaySound obeys the switch. Of the seven calls four are heard: the first by name, then
    /// MakeSound and the two fixed sounds, made while the switch is off. The empty and the null
    /// name play nothing.
    /// </summary>
    [Fact]
    public void The_sound_switch_silences_named_sounds_but_not_the_direct_ones()
    {
        using var w = World();
        Load(w, "Menu");
        var audio = AudioService.Instance!;
        audio.PlaySound("fairy", false);
        audio.PlaySound("", false);
        audio.PlaySound(null, false);
        AudioService.SoundOn = false;
        audio.PlaySound("fairy", false);
        audio.MakeSound(audio.GetClip("fairy"), false);
        audio.MakeGameOverSound();
        audio.MakeLevelEndSound();
        Assert.Equal(["fairy@audio/sound", "fairy@audio/sound", "over@audio/sound", "end@audio/sound"], OneShots(w));
    }

    /// <summary>
    /// The failed lookup is cached under its name, so a file that appears later stays unheard and
    /// the message is logged once. Loading another scene creates a new service with its own cache,
    /// which finds the file.
    /// </summary>
    [Fact]
    public void A_missing_clip_plays_nothing_and_is_looked_up_once_per_service()
    {
        using var w = World();
        Load(w, "Menu");
        AudioService.Instance!.PlaySound("late", false);
        TestWav.Write(w.Root, "sounds/late.wav", 0.3f); // appears after the first look
        AudioService.Instance.PlaySound("late", false);
        Assert.Empty(OneShots(w));
        Assert.True(AudioService.Instance.Cache.ContainsKey("late"));
        Assert.Single(w.LogLines, l => l == "There is no sound 'Sounds/late'; playing it plays nothing.");

        Load(w, "Level"); // a new service looks again
        AudioService.Instance!.PlaySound("late", false);
        Assert.Equal(["late@audio/sound"], OneShots(w));
    }

    /// <summary>
    /// The expected sources follow the four calls: extra player not assigned, assigned and asked
    /// for, assigned but not asked for, and gone with its scene. The test never clears the static
    /// reference, so the service itself must notice that the source no longer exists.
    /// </summary>
    [Fact]
    public void The_extra_player_is_used_while_it_exists_then_the_sound_source_takes_over()
    {
        using var w = World();
        Load(w, "Level");
        AudioService.Instance!.PlaySound("snow_roll", true); // not assigned yet
        AudioService.AudioSourceSoundExtra = w.Object("ballRollAudioSource").GetComponent<AudioSource>();
        AudioService.Instance.PlaySound("snow_roll", true);
        AudioService.Instance.PlaySound("snow_roll", false);
        Load(w, "Menu"); // the level and its source are gone
        AudioService.Instance!.PlaySound("snow_roll", true);
        Assert.Equal(["snow_roll@audio/sound", "snow_roll@ballRollAudioSource", "snow_roll@audio/sound", "snow_roll@audio/sound"], OneShots(w));
    }

    [Fact]
    public void The_buttons_flip_the_switches_and_show_their_off_marks_only_for_that_run()
    {
        // The block form ends the first run before the second world is created, so the second part
        // sees what a new launch would see.
        using (var w = World())
        {
            Load(w, "Menu");
            var panel = w.Object("panel");
            var manager = panel.GetComponent<SoundManager>()!;
            Assert.Equal((false, false), (panel.Transform.Find("Music/off")!.SceneObject.ActiveSelf, panel.Transform.Find("Sound/off")!.SceneObject.ActiveSelf));
            manager.SwitchMusic();
            manager.SwitchSound();
            Assert.Equal((true, true), (panel.Transform.Find("Music/off")!.SceneObject.ActiveSelf, panel.Transform.Find("Sound/off")!.SceneObject.ActiveSelf));
            Assert.Equal((false, false), (AudioService.MusicOn, AudioService.SoundOn));
            Assert.False(w.Object("music").GetComponent<AudioSource>()!.IsPlaying);
            Load(w, "Level"); // the switches outlive the scene, and the new panel shows them
            var again = w.Object("panel");
            Assert.True(again.Transform.Find("Music/off")!.SceneObject.ActiveSelf);
            manager = again.GetComponent<SoundManager>()!;
            manager.SwitchMusic();
            Assert.False(again.Transform.Find("Music/off")!.SceneObject.ActiveSelf);
            w.Step(); // this scene's music never started: the next frame starts the playlist
            Assert.True(w.Object("music").GetComponent<AudioSource>()!.IsPlaying);
        }
        using (var w = World()) // a new launch: both switches on again
        {
            Load(w, "Menu");
            var panel = w.Object("panel");
            Assert.Equal((false, false), (panel.Transform.Find("Music/off")!.SceneObject.ActiveSelf, panel.Transform.Find("Sound/off")!.SceneObject.ActiveSelf));
            Assert.Equal((true, true), (AudioService.MusicOn, AudioService.SoundOn));
        }
    }
}
