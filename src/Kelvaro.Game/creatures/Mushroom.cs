using Commons;

/// <summary>
/// A poisonous mushroom: it grows, unlocks (then the player may drag it), poisons the enemy that touches it, and is
/// replaced by its spawner whenever it is destroyed.
/// </summary>
public class Mushroom : SpawnerChild
{
    protected override void Start() => Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);

    protected override void Update() => OnUpdate();

    protected override void OnDestroy()
    {
        Log.Info("Mushroom Destroy");
        Respawn();
    }

    public bool IsLocked() => SceneObject.IsChildActive(LockName);
}
