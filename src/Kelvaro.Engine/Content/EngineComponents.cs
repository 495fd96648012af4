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
    }

    /// <summary>The asset types of the engine and how they are read.</summary>
    public static void RegisterAssets(ContentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        float ppu = store.Project.PixelsPerUnit;
        store.RegisterAssetType(".svg", (rel, full) => Sprite.Load(rel, full, ppu));
        store.Converter.Register(typeof(LayerMask), (v, ctx) => LayerMaskContent.Read(v, ctx));
    }
}
