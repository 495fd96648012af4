using Kelvaro.Engine.Content;

namespace Kelvaro;

/// <summary>The one list of the game's component types that content may name.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry r)
    {
        ArgumentNullException.ThrowIfNull(r);

        // core
        r.Register<EventsManager>();

        // ui
        r.Register<GamePlayService>();
        r.Register<Share>();

        // presentation
        r.Register<CameraHelper>();
        r.Register<MainCamera>();
        r.Register<SmoothFollow2D>();
        r.Register<Commons.Effects.AnimateUV>();
        r.Register<Commons.Effects.Rotate>();
        r.Register<Commons.Effects.Rotator>();
        r.Register<Commons.Effects.Scaler>();
        r.Register<Commons.Effects.SpriteSwitcher>();
    }
}
