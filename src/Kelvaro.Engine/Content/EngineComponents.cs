/*
 * Tells a component registry and a content store which engine types content may use and how their
 * values are read. Register fills the registry. RegisterAssets needs an opened store, since it
 * reads the project settings, and must run before assets are loaded, because LoadAsset fails for a
 * type without a loader.
 */
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Content;

/// <summary>The one list of the engine's component types that content may name.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Register<Camera>();
        r.Register<SpriteRenderer>();
        r.Register<Canvas>();
        r.Register<CanvasScaler>();
        r.Register<CanvasGroup>();
        r.Register<RectTransform>();
        r.Register<Image>();
        r.Register<Text>();
        r.Register<Button>();
        r.Register<Toggle>();
        r.Register<ToggleGroup>();
        r.Register<Rigidbody2D>();
        r.Register<BoxCollider2D>();
        r.Register<CircleCollider2D>();
        r.Register<PolygonCollider2D>();
        r.Register<EdgeCollider2D>();
        r.Register<AudioSource>();
        r.Register<Animator>();
        r.Register<ParticleSystem>();
        r.Register<Diagnostics.BodyDragger>();
    }

    /// <summary>The asset types of the engine and how they are read.</summary>
    public static void RegisterAssets(ContentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Converter.Register(typeof(FloatRange), (v, _) => ReadFloatRange(v));
        float ppu = store.Project.PixelsPerUnit;
        // The asset type is inferred from what the loader returns, and the extension is also what
        // LoadResource appends to a resource path.
        store.RegisterAssetType(".svg", (rel, full) => Sprite.Load(rel, full, ppu));
        store.Converter.Register(typeof(LayerMask), (v, _) => LayerMaskContent.Read(v, store.Project));
        store.RegisterAssetType(".wav", WavReader.Load);
        // Sprites the controller asks for go through the store, so they share its cache and rely
        // on the ".svg" loader above.
        store.RegisterAssetType(".json", (rel, full) => AnimatorController.Load(rel, full, store.LoadAsset<Sprite>));
    }

    /// <summary>A number (one value) or [min, max].</summary>
    private static object ReadFloatRange(JsonCursor v)
    {
        if (v.IsNumber) return (FloatRange)v.Float();
        var n = v.Floats(2, 2);
        // Equal ends pass, so [3, 3] is accepted while [5, 2] fails; the invariant culture keeps a
        // decimal point in the message.
        if (n[0] > n[1]) throw v.Error(string.Create(CultureInfo.InvariantCulture, $"the range [{n[0]}, {n[1]}] runs backwards (expected [min, max])"));
        return new FloatRange(n[0], n[1]);
    }
}
