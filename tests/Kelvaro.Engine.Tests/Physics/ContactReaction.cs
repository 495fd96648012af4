/*
 * Lets a test change the world from inside a collision callback, while the physics step is still
 * running. Scene content picks the change through action, and the spawn case leaves its findings
 * in static properties for the test to read.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>Does something structural from inside a collision callback.</summary>
public sealed class ContactReaction : Behaviour
{
    /// <summary>
    /// Must equal one of the case labels below; any other text, the empty default included, does
    /// nothing.
    /// </summary>
    public string action = "";

    public SceneObject? template;

    /// <summary>
    /// Stays at -1 until a spawn has run; being static, it outlives the scene.
    /// </summary>
    public static int BodiesInsideCallback { get; set; } = -1;

    public static SceneObject? Made { get; set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        switch (action)
        {
            case "destroy-self":
                SceneObject.Destroy(SceneObject);
                break;
            case "destroy-other":
                SceneObject.Destroy(collision.SceneObject);
                break;
            case "spawn":
                Made = SceneObject.Instantiate(template!, new Vector3(5, 3, 0), Quaternion.Identity);
                // Counted straight after Instantiate, to show whether the new body has already
                // entered the library's world.
                BodiesInsideCallback = EngineRuntime.Current.Physics.LibraryBodyCount;
                break;
            case "disable-body":
                GetComponent<Rigidbody2D>()!.Enabled = false;
                break;
            case "make-kinematic":
                GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
                break;
            case "lift":
                Transform.Position = new Vector3(Transform.Position.X, 4, 0);
                break;
        }
    }
}
