using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Kelvaro.Desktop.Audio;

/// <summary>Opens the sound output once at start-up: OpenAL when a device opens, else a silent output with one warning.</summary>
public static class DesktopAudio
{
    private static bool tried;
    private static string? failure;

    /// <summary>True when the last <see cref="Create"/> got a real device.</summary>
    public static bool HasDevice => tried && failure is null;

    public static IAudioBackend Create(Logger log, bool mute)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!tried)
        {
            tried = true;
            AlsaErrorSilencer.Install(); // before OpenAL probes ALSA: a missing card is our one warning, not ALSA's page of lines
            // Only the first call tells: after a failed one, Initialize returns quietly and every sound then throws.
            try
            {
                SoundEffect.Initialize();
            }
            catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
            {
                failure = e.Message;
            }
        }
        if (failure is not null)
        {
            log.Warning($"No audio device could be opened ({Reason(failure)}); the game runs without sound.");
            return new SilentVoices();
        }
        return new OpenAlAudioBackend(mute);
    }

    /// <summary>The output's own words without its pointer to console lines, which the game keeps off the console.</summary>
    internal static string Reason(string message)
    {
        string text = message.Trim();
        int hint = text.IndexOf(", see console", StringComparison.OrdinalIgnoreCase);
        return (hint > 0 ? text[..hint] : text).TrimEnd('.');
    }

    /// <summary>
    /// Plays nothing but keeps the playing rules of a real output: a voice plays for its clip's length (forever when it
    /// loops), pauses, resumes and stops, and time does not pass for it while suspended.
    /// </summary>
    internal sealed class SilentVoices : IAudioBackend
    {
        private readonly Dictionary<int, (float Left, bool Loop, bool Paused)> voices = new();
        private readonly List<int> scratch = new();
        private int next = 1;
        private bool isSuspended;
        private float master = 1f;

        public float MasterVolume
        {
            get => master;
            set => master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        }

        public int Play(AudioClip clip, float volume, bool loop)
        {
            ArgumentNullException.ThrowIfNull(clip);
            voices[next] = (clip.Length, loop, false);
            return next++;
        }

        public void SetVolume(int voice, float volume) { }

        public void Pause(int voice)
        {
            if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = true };
        }

        public void Resume(int voice)
        {
            if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = false };
        }

        public void Stop(int voice) => voices.Remove(voice);

        public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

        public void SetSuspended(bool suspended) => isSuspended = suspended;

        public void Update(float unscaledDelta)
        {
            if (isSuspended || !(unscaledDelta > 0)) return;
            scratch.Clear();
            scratch.AddRange(voices.Keys);
            foreach (int id in scratch)
            {
                var v = voices[id];
                if (v.Loop || v.Paused) continue;
                float left = v.Left - unscaledDelta;
                if (left <= 0) voices.Remove(id);
                else voices[id] = v with { Left = left };
            }
        }
    }
}
