using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Content;

/// <summary>The one list of the engine's component types that content may name.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Register<Camera>();
        r.Register<SpriteRenderer>();
        r.Register<AudioSource>();
        r.Register<Animator>();
    }

    /// <summary>The asset types of the engine and how they are read.</summary>
    public static void RegisterAssets(ContentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        float ppu = store.Project.PixelsPerUnit;
        store.RegisterAssetType(".svg", (rel, full) => Sprite.Load(rel, full, ppu));
        store.RegisterAssetType(".wav", WavReader.Load);
        store.RegisterAssetType(".json", (rel, full) => AnimatorController.Load(rel, full, store.LoadAsset<Sprite>));
    }
}
