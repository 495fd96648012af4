namespace Kelvaro.Engine.CommandLine;

/// <summary>A script that cannot be read; its message names the file and the action.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }

    public ScriptException() { }

    public ScriptException(string message, Exception inner) : base(message, inner) { }
}
