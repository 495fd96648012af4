using Kelvaro.Engine.Rendering;

namespace Commons.Effects;

/// <summary>Scrolls the vertical texture offset of its renderer's own material with scaled game time.</summary>
public sealed class AnimateUV : Behaviour
{
    public float scrollSpeed = 0.5f;

    private Vector2 myVector;

    public bool ThreeD = true;

    protected override void Update()
    {
        myVector = new Vector2(0, scrollSpeed * Time.GameTime);
        Renderer? r = ThreeD ? GetComponent<Renderer>() : GetComponent<SpriteRenderer>();
        if (r is not null) r.MaterialOffset = myVector;
    }
}
