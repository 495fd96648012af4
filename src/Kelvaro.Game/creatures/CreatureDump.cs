using System.Text.Json;
using Commons.Effects;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.CommandLine;

namespace Kelvaro;

/// <summary>
/// Adds the creatures to the run dump: the kills counted ("killedEnemies"), each enemy's animation state, each
/// icicle's melting stage and fall, each heavy item's wear, each mushroom's lock and each spawner's automatic count.
/// </summary>
internal sealed class CreatureDump : IDumpContributor
{
    public void WriteTop(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("killedEnemies", ApplicationService.Instance.GameProgress.KilledEnemies);
    }

    public void WriteObject(SceneObject obj, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(writer);
        if (obj.GetComponent<Enemy>() is not null && obj.GetComponent<Animator>() is { } animator)
        {
            writer.WriteString("state", animator.GetCurrentStateName(0));
            writer.WriteBoolean("poisoned", animator.GetBool(Enemy.PoisonedBool));
        }
        if (obj.GetComponent<Icicle>() is { } icicle)
        {
            writer.WriteNumber("stage", obj.GetComponent<SpriteSwitcher>()?.CurrentIndex ?? 0);
            writer.WriteBoolean("falling", icicle.IsFalling);
        }
        if (obj.GetComponent<HeavyItem>() is not null) writer.WriteNumber("wear", obj.GetComponent<SpriteSwitcher>()?.CurrentIndex ?? 0);
        if (obj.GetComponent<Mushroom>() is { } mushroom) writer.WriteBoolean("locked", mushroom.IsLocked());
        if (obj.GetComponent<Spawner>() is { } spawner) writer.WriteNumber("autoCreated", spawner.AutoCreateCounter);
    }
}
