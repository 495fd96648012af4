/*
 * Passes the game's component types to the engine's registry, one generic call per type, with no
 * branches and no state of its own. KelvaroModule.RegisterComponents makes the call. UiCallInvoker
 * looks up operations through the runtime's registry, so this list also bears on which methods a
 * widget's call can reach.
 */
using Kelvaro.Engine.Content;

namespace Kelvaro;

/// <summary>The one list of the game's component types that content may name.</summary>
public static class GameComponents
{
    /// <summary>
    /// The compiler checks each type argument, so renaming or deleting a component class breaks the
    /// build here.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        // A null registry stops here, before any type is registered.
        ArgumentNullException.ThrowIfNull(r);

        // core
        r.Register<EventsManager>();
        r.Register<AudioService>();
        r.Register<SoundManager>();
        // A UiCall with Method "ShowBanner" and no argument can reach ShowBanner() through
        // UiCallInvoker.Pick. HandleAdLoaded can't be reached that way: its first parameter is an
        // object, which IsSupported refuses.
        r.Register<AdvertisingController>();
        r.Register<Platform.AdCanvas>();

        // puzzle
        r.Register<Commons.DragDropManager>();
        r.Register<Commons.Puzzle.HighlightManager>();
        r.Register<Snowman>();
        r.Register<Ball>();
        r.Register<GameManager>();
        r.Register<Tutorial>();

        // creatures
        r.Register<EntityBase>();
        r.Register<Factory>();
        r.Register<RandHelper>();
        r.Register<Prop>();
        r.Register<HeavyItem>();
        r.Register<Enemy>();
        r.Register<Bunny>();
        r.Register<Witch>();
        r.Register<GroundHitCheck>();
        r.Register<MoveScript>();
        r.Register<Spawner>();
        r.Register<SpawnerChild>();
        r.Register<Icicle>();
        r.Register<Mushroom>();

        // ui
        r.Register<GUI.Forms>();
        r.Register<GUI.PauseForm>();
        // The Orvane prefix is needed: a bare GUI is looked up in Kelvaro and then globally, which
        // doesn't lead to Orvane.GUI.
        r.Register<Orvane.GUI.LevelFinishedForm>();
        r.Register<Orvane.GUI.GameOverForm>();
        r.Register<GameFinishedFrom>();
        r.Register<SettingsForm>();
        r.Register<SettingsPanel>();
        r.Register<GUI.HUD>();
        r.Register<GUI.ClockWarning>();
        r.Register<GUI.SnowmenDone>();
        r.Register<GUI.StarsReveal>();
        r.Register<HealthBar>();
        r.Register<FPSDisplay>();
        r.Register<Commons.GUI.SteeringPanel>();
        r.Register<GUI.MainMenu>();
        r.Register<LevelChooser>();
        r.Register<MoreGamesCanvas>();
        r.Register<OtherGameButton>();
        r.Register<GamePlayService>();
        r.Register<Share>();
        r.Register<GUI.SceneFader>();
        r.Register<GUI.QuitForm>();
        r.Register<GUI.PressFeel>();
        r.Register<GUI.AchievementsForm>();

        // presentation
        r.Register<CameraHelper>();
        r.Register<CameraFit>();
        r.Register<PartLook>();
        r.Register<BallFeel>();
        r.Register<DragFeel>();
        r.Register<SlotGlow>();
        r.Register<SnowmanFeel>();
        r.Register<ScreenEdgeMarkers>();
        r.Register<SnowmanMarkers>();
        r.Register<MainCamera>();
        r.Register<SmoothFollow2D>();
        r.Register<Cloud>();
        r.Register<CloudsEmitter>();
        r.Register<ParticleEmittingBackground>();
        r.Register<DynamicBackground>();
        // Qualified because no using directive here brings in Commons.Effects.
        r.Register<Commons.Effects.AlphaChanger>();
        r.Register<Commons.Effects.AnimateUV>();
        r.Register<Commons.Effects.Flicker>();
        r.Register<Commons.Effects.Rotate>();
        r.Register<Commons.Effects.Rotator>();
        r.Register<Commons.Effects.Scaler>();
        r.Register<Commons.Effects.SpriteSwitcher>();
    }
}
