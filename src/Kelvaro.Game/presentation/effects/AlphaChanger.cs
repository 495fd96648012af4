/*
 * Finds one target on its object, preferring a sprite renderer, then an image, then a text, and
 * adds Step to its alpha in each Update while Active is set. The search runs in Start, or earlier
 * if SetAlpha is called first. The static ChangeAlpha overloads share the same bounded step and
 * also work on targets without this component.
 */
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;

namespace Commons.Effects;

/// <summary>Fades a sprite, an image or a text by a fixed alpha step per frame (it keeps going at time scale 0).</summary>
public sealed class AlphaChanger : Behaviour
{
    public bool Active = true;

    /// <summary>
    /// Counted per frame, not per second: -0.01 takes about 100 frames from opaque to transparent.
    /// </summary>
    public float Step = -0.01f;

    private SpriteRenderer? sr;
    private Image? img;
    private Text? txt;
    private bool looked;

    protected override void Start() => Find();

    private void Find()
    {
        // Set even when nothing is found, so SetAlpha does not repeat a search without result.
        looked = true;
        sr = GetComponent<SpriteRenderer>();
        if (sr is null) img = GetComponent<Image>();
        if (sr is null && img is null) txt = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (!Active) return;
        if (sr is not null) ChangeAlpha(sr, Step);
        else if (img is not null) ChangeAlpha(img, Step);
        else if (txt is not null) ChangeAlpha(txt, Step);
    }

    public static void ChangeAlpha(SpriteRenderer target, float step)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Color = Stepped(target.Color, step);
    }

    public static void ChangeAlpha(Image target, float step)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Color = Stepped(target.Color, step);
    }

    public static void ChangeAlpha(Text target, float step)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Color = Stepped(target.Color, step);
    }

    /// <summary>
    /// A fade stops by itself: a negative step needs alpha above 0 and a positive one alpha below
    /// 1, otherwise the color comes back unchanged.
    /// </summary>
    private static Color Stepped(Color c, float step) =>
        (step < 0 && c.A > 0) || (step > 0 && c.A < 1) ? c with { A = c.A + step } : c;

    /// <summary>Sets the alpha of this object's sprite renderer exactly; images and texts are left alone.</summary>
    public void SetAlpha(float amount)
    {
        if (!looked) Find();
        sr?.SetAlpha(amount);
    }

    /// <summary>
    /// Does nothing when the object has no sprite renderer.
    /// </summary>
    public static void SetAlpha(Transform obj, float amount)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SceneObject.GetComponent<SpriteRenderer>()?.SetAlpha(amount);
    }

    public static void SetAlpha(Component obj, float amount)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.GetComponent<SpriteRenderer>()?.SetAlpha(amount);
    }
}
