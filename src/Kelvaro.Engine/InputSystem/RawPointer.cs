namespace Kelvaro.Engine.InputSystem;

/// <summary>One finger or the mouse's primary button as the host sees it: screen pixels, origin bottom-left.</summary>
public readonly record struct RawPointer(int Id, Vector2 Position, bool Down);
