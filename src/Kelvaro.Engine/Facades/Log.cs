using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>The engine's log: information, warning and error lines.</summary>
public static class Log
{
    public static void Info(object? message) => EngineRuntime.Current.Log.Info(message?.ToString() ?? "Null");

    public static void Warning(object? message) => EngineRuntime.Current.Log.Warning(message?.ToString() ?? "Null");

    public static void Error(object? message) => EngineRuntime.Current.Log.Error(message?.ToString() ?? "Null");

    /// <summary>An exception as one error line; the stack trace goes to the log file only.</summary>
    public static void Exception(Exception e) =>
        EngineRuntime.Current.Log.Write(Diagnostics.LogLevel.Error, e.Message, e.ToString());
}
