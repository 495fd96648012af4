using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>Holds a layer mask set from content.</summary>
public sealed class MaskHolder : Behaviour
{
    public LayerMask mask;
}
