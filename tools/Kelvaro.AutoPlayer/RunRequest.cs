using System.Globalization;

namespace Kelvaro.AutoPlayer;

/// <summary>One run to play: a scene, a seed, a difficulty, and whether the player only watches.</summary>
internal sealed record RunRequest(string Scene, int Seed, string Difficulty = "Normal", bool Idle = false, string? ContentDir = null, string? DumpFile = null, bool Trace = false, float Seconds = RunRequest.NoClockSeconds)
{
    public static readonly string[] Difficulties = ["Easy", "Normal"];

    /// <summary>How long a scene without a level clock (a test scene) is played by default.</summary>
    public const float NoClockSeconds = 60f;

    public int DifficultyLevel => Array.IndexOf(Difficulties, Difficulty);

    /// <summary>The arguments that make a child process play this run and print its result.</summary>
    public IEnumerable<string> ChildArguments()
    {
        yield return "--scene";
        yield return Scene;
        yield return "--seed";
        yield return Seed.ToString(CultureInfo.InvariantCulture);
        yield return "--difficulty";
        yield return Difficulty;
        if (Idle) yield return "--idle";
        yield return "--seconds";
        yield return Seconds.ToString(CultureInfo.InvariantCulture);
        if (ContentDir is not null)
        {
            yield return "--content";
            yield return ContentDir;
        }
        yield return "--result-line";
    }
}
