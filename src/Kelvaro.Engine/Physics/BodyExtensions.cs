using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Kelvaro.Engine.Physics;

/// <summary>Small helpers over the library's bodies.</summary>
internal static class BodyExtensions
{
    /// <summary>Wakes the dynamic bodies touching this one, which would otherwise sleep on through a change under them.</summary>
    public static void WakeTouching(this Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Other is { BodyType: BodyType.Dynamic } other) other.Awake = true;
    }

    public static BodyType ToLibrary(this RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
