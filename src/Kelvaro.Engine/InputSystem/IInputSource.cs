namespace Kelvaro.Engine.InputSystem;

/// <summary>Fills the raw input of a frame: the desktop host from its window, scripts and tests from their own.</summary>
public interface IInputSource
{
    void Poll(RawInput into);
}
