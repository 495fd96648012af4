using Kelvaro.Engine.Content;

namespace Kelvaro.Engine.Runtime;

/// <summary>What a game adds to the engine: its component types and its own content checks.</summary>
public interface IGameModule
{
    void RegisterComponents(ComponentRegistry registry);

    /// <summary>Called once the runtime exists, before the first scene loads.</summary>
    void Attach(EngineRuntime runtime);

    /// <summary>Problems in the content that only the game can see (one line each).</summary>
    IEnumerable<string> CheckContent(ContentStore content);
}
