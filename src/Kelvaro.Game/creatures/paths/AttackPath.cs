namespace Common.Paths;

/// <summary>
/// Steps of length <see cref="PathBase.Speed"/> from <see cref="Me"/> straight toward <see cref="Hero"/> (a negative
/// speed flees), after a start wait of about |TimeOffset| / |Speed| calls; <see cref="OnActivate"/> is told once, when
/// the pursuit begins. Without a hero the path stands still.
/// </summary>
public class AttackPath : PathBase
{
    private float currentTime;

    private bool onActivateCalled;

    public SceneObject? Hero { get; set; }

    public SceneObject? Me { get; set; }

    public Action? OnActivate { get; set; }

    /// <summary>No start wait.</summary>
    public bool AttackIgnoringDistance { get; set; }

    public override void Reset() => currentTime = TimeOffset;

    public override Vector2 GetNextStep()
    {
        if (!SceneObject.IsAlive(Hero)) return Vector2.Zero;
        if (!AttackIgnoringDistance && currentTime < 0)
        {
            currentTime += MathF.Abs(Speed);
            return Vector2.Zero;
        }
        if (!onActivateCalled && OnActivate is not null)
        {
            onActivateCalled = true;
            OnActivate();
        }
        var me = Me ?? throw new InvalidOperationException("An attack path with a hero needs Me, the object that moves.");
        var hero = Hero.Transform.Position;
        var mine = me.Transform.Position;
        bool heroRight = hero.X > mine.X;
        // measured from the left object to the right one, where the polar conversion there and back is exact
        var (a, b) = heroRight ? (hero, mine) : (mine, hero);
        float dx = a.X - b.X, dy = a.Y - b.Y;
        float r = XYToRTConverter.GetR(dx, dy);
        float t = XYToRTConverter.GetT(dx, dy);
        float s = heroRight ? Speed : -Speed;
        return new Vector2(XYToRTConverter.GetX(r + s, t) - dx, XYToRTConverter.GetY(r + s, t) - dy);
    }
}
