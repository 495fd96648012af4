/// <summary>A background particle emitter (the falling snow) that follows an object horizontally at the distance it had at the start.</summary>
public sealed class ParticleEmittingBackground : Behaviour
{
    private float xDistToHero;

    /// <summary>The object followed.</summary>
    public SceneObject? hero;

    protected override void Start()
    {
        if (SceneObject.IsAlive(hero)) xDistToHero = HorizontalFollow.Distance(Transform, hero);
    }

    protected override void Update()
    {
        if (SceneObject.IsAlive(hero)) HorizontalFollow.Keep(Transform, hero, xDistToHero);
    }
}
