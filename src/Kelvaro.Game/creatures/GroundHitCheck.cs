using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Content;

/// <summary>Tells whether anything on the ground layers lies within a quarter unit of its child "ground_check".</summary>
public class GroundHitCheck : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Child(GroundCheckName),
    ];

    public const string GroundCheckName = "ground_check";

    public const float Radius = 0.25f;

    public bool isGrounded;

    private SceneObject? GroundCheck1;

    public LayerMask ground_layers;

    protected override void Start() => GroundCheck1 = Transform.Find(GroundCheckName)?.SceneObject;

    protected override void FixedUpdate()
    {
        if (GroundCheck1 is null)
        {
            isGrounded = false;
            return;
        }
        var p = GroundCheck1.Transform.Position;
        isGrounded = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), Radius, ground_layers) is not null;
    }
}
