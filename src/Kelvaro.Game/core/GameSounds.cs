/// <summary>The named sounds the game's code plays through <see cref="AudioService.PlaySound"/>, each a file under sounds/.</summary>
public static class GameSounds
{
    public const string SnowRoll = "snow_roll";
    public const string MagicShort = "magic_short";
    public const string Jump = "jump";
    public const string EatChip = "eat_chip";
    public const string WitchGreeting = "witch_greeting";
    public const string WitchCackle = "witch_cackle";
    public const string Stone = "stone1";
    public const string Fairy = "fairy";
    public const string Applause = "applause";
    public const string ClockStart = "clockStart";
    public const string ClockTick = "clockTick";
    public const string GameOver = "game_over";
    public const string BowlShow = "bowl_show";

    /// <summary>A press on a button or toggle of the screens.</summary>
    public const string Click = "click";

    /// <summary>A tap on a level the player has not reached yet.</summary>
    public const string Locked = "locked";

    public static IReadOnlyList<string> Names { get; } =
    [
        SnowRoll, MagicShort, Jump, EatChip, WitchGreeting, WitchCackle, Stone, Fairy, Applause, ClockStart, ClockTick, GameOver, BowlShow,
        Click, Locked,
    ];

    /// <summary>Shortest and longest a named sound may be, in seconds.</summary>
    public const float MinSeconds = 0.05f;

    public const float MaxSeconds = 4f;

    /// <summary>One line per named sound whose file is missing, unreadable or of an odd length.</summary>
    public static IEnumerable<string> Check(Kelvaro.Engine.Content.ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (string name in Names)
        {
            string resource = AudioService.DefaultSoundsPath + name;
            string file = Kelvaro.Engine.Content.ContentStore.ResourceToContentPath(resource, ".wav")!;
            Kelvaro.Engine.Audio.AudioClip? clip;
            string? problem = null;
            try
            {
                clip = content.LoadResource<Kelvaro.Engine.Audio.AudioClip>(resource);
            }
            catch (Kelvaro.Engine.Content.ContentException e)
            {
                clip = null;
                problem = e.Message;
            }
            if (problem is not null) yield return problem;
            else if (clip is null) yield return $"{file}: missing; the game plays the sound \"{name}\"";
            else if (clip.Length is < MinSeconds or > MaxSeconds)
                yield return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{file}: {clip.Length:0.###} s long; the game's sounds last {MinSeconds} to {MaxSeconds} s");
        }
    }
}
