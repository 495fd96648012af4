/*
 * Create passes its arguments on to TestWorld.Create together with GameComponents.Register, so
 * scene JSON can name the game's component types.
 */
namespace Kelvaro.Game.Tests;

/// <summary>Test worlds with the game's components registered.</summary>
public static class GameWorld
{
    public static TestWorld Create(IDictionary<string, string>? files = null, string scene = "Empty", TestProject? project = null,
        Action<Kelvaro.Engine.Storage.PreferenceStore>? prefs = null) =>
        TestWorld.Create(files, GameComponents.Register, scene, project, prefs: prefs);
}
