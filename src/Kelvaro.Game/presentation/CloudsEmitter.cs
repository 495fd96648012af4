using System.Globalization;
using Kelvaro.Engine.Rendering;

/// <summary>A particle emitter of clouds that follows an object (the camera) horizontally at the distance it had at the start.</summary>
public sealed class CloudsEmitter : Behaviour
{
    private ParticleSystem? par;

    private float xDistToHero;

    /// <summary>The object followed.</summary>
    public SceneObject? car;

    protected override void Start()
    {
        par = GetComponent<ParticleSystem>();
        Log.Info("par = " + par);
        if (!SceneObject.IsAlive(car)) return;
        xDistToHero = HorizontalFollow.Distance(Transform, car);
        Log.Info("init xDistToHero = " + xDistToHero.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (SceneObject.IsAlive(car)) HorizontalFollow.Keep(Transform, car, xDistToHero);
    }
}
