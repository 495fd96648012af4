using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Facades;

public static class Resources
{
    /// <summary>Loads a resource by engine path ("Sounds/fairy" is sounds/fairy.wav); null when there is none.</summary>
    public static T? Load<T>(string path) where T : class, IAsset => EngineRuntime.Current.Content.LoadResource<T>(path);
}
