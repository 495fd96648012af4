using Kelvaro.Engine.Runtime;

/// <summary>
/// The random source shared by the animation switchers and the spawners. It is seeded from the run's seed
/// (<c>--seed</c>), so a scripted or headless run and a replay repeat exactly; a played window with no seed is given one
/// at random by its host, which its replay keeps.
/// </summary>
public class RandHelper : Behaviour
{
    private static Random rnd => ProcessState.Of(() => new Source()).Random;

    /// <summary>Uniformly from 0 to <paramref name="max"/> − 1; 0 gives 0, a negative bound fails.</summary>
    public static int GetRandomInt(int max) => rnd.Next(max);

    /// <summary>Uniformly in [0, 1).</summary>
    public static double GetRandomDouble() => rnd.NextDouble();

    private sealed class Source
    {
        public readonly Random Random = new(EngineRuntime.Current.Seed);
    }
}
