using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Runtime;

/// <summary>The services a host hands the engine. Anything left out gets its headless stand-in.</summary>
public sealed class EngineOptions
{
    public required ContentStore Content { get; init; }

    public PreferenceStore? Prefs { get; init; }

    public Logger? Log { get; init; }

    public IClock? Clock { get; init; }

    public IInputSource? Input { get; init; }

    public IPlatformServices? Platform { get; init; }

    /// <summary>Sound output; headless runs record what would be played.</summary>
    public IAudioBackend? Audio { get; init; }

    public int? ScreenWidth { get; init; }

    public int? ScreenHeight { get; init; }

    /// <summary>True when no window exists (scripted runs, tests).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Stop the run at the first failure of game code instead of logging it and going on.</summary>
    public bool StopOnError { get; init; }

    public int Seed { get; init; }

    /// <summary>Whether the developer keys work; a player's window leaves them off unless asked for (--dev).</summary>
    public bool DeveloperKeys { get; init; } = true;

    /// <summary>Whether the player asked for the developers' overlays (--dev); no headless run or screenshot does.</summary>
    public bool DeveloperOverlays { get; init; }

    /// <summary>
    /// Whether each scene is checked, as it is built, for what its components need from it (<see cref="Content.ContentNeed"/>,
    /// the operations its buttons and events call): the first problem stops the load as a content error. The commands do.
    /// </summary>
    public bool CheckContentNeeds { get; init; }
}
