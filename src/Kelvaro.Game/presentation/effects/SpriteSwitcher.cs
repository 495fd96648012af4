using Kelvaro.Engine.Rendering;

namespace Commons.Effects;

/// <summary>Steps forward through a list of sprites on request; the sprite shown at the start counts as index 0.</summary>
public sealed class SpriteSwitcher : Behaviour
{
    private SpriteRenderer? sr;

    public int CurrentIndex;

    public Sprite[] Sprites = [];

    public event EventHandler<EventArgs>? AllSpritesShown;

    protected override void Start() => sr = GetComponent<SpriteRenderer>();

    /// <summary>Shows the next sprite; past the last one it only raises <see cref="AllSpritesShown"/>, every time.</summary>
    public void ShowNext()
    {
        CurrentIndex++;
        if (CurrentIndex < Sprites.Length)
        {
            sr ??= GetComponent<SpriteRenderer>();
            if (sr is not null) sr.Sprite = Sprites[CurrentIndex];
        }
        else
        {
            AllSpritesShown?.Invoke(this, EventArgs.Empty);
        }
    }
}
