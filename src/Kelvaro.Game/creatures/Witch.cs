using Kelvaro.Engine.InputSystem;

/// <summary>
/// Walks at her mover's speed while grounded, greets the level, collects the branches she touches and laughs,
/// standing still while she laughs or is poisoned. After laughing over a branch she waves and leaves.
/// </summary>
public class Witch : Enemy
{
    public const string LaughTrigger = "Laugh";

    /// <summary>The animator's bool that sends her away after she laughed over a branch.</summary>
    public const string CarriesBranchBool = "carriesBranch";

    private bool stateAllowsMove = true;

    [ContentField]
    private SceneObject? ghostTemplateWalk = null;

    /// <summary>Whether her state lets her walk (not laughing, not poisoned).</summary>
    public bool StateAllowsMove => stateAllowsMove;

    protected override void Start()
    {
        OnStart();
        if (AudioService.Instance is { } audio) audio.PlaySound(GameSounds.WitchGreeting, false);
    }

    protected override void FixedUpdate()
    {
        OnFixedUpdate();
        if (move is not null) move.CanUseRigidBody = stateAllowsMove && groundHitCheck is { isGrounded: true };
    }

    protected override void Update()
    {
        if (Input.GetDeveloperKeyDown(Key.L)) Laugh();
    }

    public void Laugh()
    {
        animator?.SetTrigger(LaughTrigger);
        stateAllowsMove = false;
    }

    public void LaughStarted() => AudioService.Instance?.PlaySound(GameSounds.WitchCackle, false);

    public void LaughEnd() => stateAllowsMove = true;

    public void CollectBranch(Prop branch)
    {
        ArgumentNullException.ThrowIfNull(branch);
        SceneObject.Destroy(branch.SceneObject);
        animator?.SetBool(CarriesBranchBool, true);
        Laugh();
    }

    public override void OnPoisonEaten()
    {
        stateAllowsMove = false;
        base.OnPoisonEaten();
    }

    public override void beforeDieByHeavyObject() => ghostTemplate = ghostTemplateWalk;

    /// <summary>From her animations, when she is to disappear.</summary>
    public void OnWaved() => Die();
}
