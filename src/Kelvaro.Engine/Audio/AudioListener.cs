using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Audio;

/// <summary>The ears of the game: the master volume every sound is played at.</summary>
public static class AudioListener
{
    /// <summary>0..1; values outside are clamped.</summary>
    public static float Volume
    {
        get => EngineRuntime.Current.Audio.MasterVolume;
        set => EngineRuntime.Current.Audio.MasterVolume = value;
    }
}
