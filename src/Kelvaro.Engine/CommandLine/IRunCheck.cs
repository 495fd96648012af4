using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// A rule that must hold after every frame of a checked run (<c>kelvaro monkey</c>, <c>kelvaro replay</c>): the engine
/// checks its own (finite positions, bounded object counts, no error lines) and the game adds its own through
/// <see cref="EngineRuntime.RunChecks"/>.
/// </summary>
public interface IRunCheck
{
    /// <summary>The problem found after the frame that just ran, or null.</summary>
    string? AfterFrame(EngineRuntime runtime);
}
