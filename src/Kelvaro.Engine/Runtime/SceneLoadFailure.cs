namespace Kelvaro.Engine.Runtime;

/// <summary>
/// A scene load that was asked for and could not be done: the error line the log got, and whether the content is to
/// blame (a scene of the build list without its file) rather than the request (a name no scene has).
/// </summary>
public sealed record SceneLoadFailure(string Message, bool IsContentError);
