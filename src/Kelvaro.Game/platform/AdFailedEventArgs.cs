namespace Kelvaro.Platform;

/// <summary>Why an advert failed to load.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message ?? "";

    public override string ToString() => Message;
}
