/*
 * Reads the running engine's screen size anew on each access.
 */
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;

    public static int Height => EngineRuntime.Current.Screen.Height;
}
