namespace Kelvaro.Engine.Runtime;

/// <summary>
/// Something a scene draws over itself before it is left, such as a fade to a colour. A requested load waits while
/// the curtain closes: the director asks it at the end of every frame while the load is pending and loads when it
/// answers true, or after <see cref="SceneDirector.MaxHeldFrames"/> frames whatever it answers, so a curtain can never
/// keep a scene from loading for long.
/// </summary>
public interface ISceneCurtain
{
    /// <summary>Whether the load of <paramref name="scene"/> may happen now; the first call is the curtain's cue to start closing.</summary>
    bool ReadyToLoad(string scene);
}
