using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <param name="Receiver">The object whose behaviour heard it.</param>
/// <param name="Other">The other party's collider object.</param>
/// <param name="Own">The receiving party's own collider object.</param>
public sealed record ContactRecord(string Receiver, string Kind, string Other, string Own, Vector2 OwnVelocity,
    Vector2 OtherVelocity, Vector2 RelativeVelocity, Vector2 Normal, bool WorldLocked);
