namespace Kelvaro.Engine.Animation;

internal enum AnimatorConditionMode
{
    /// <summary>A bool is true, a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}
