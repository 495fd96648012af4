/// <summary>The games-service identifiers of the achievements and the leaderboard (configuration values of the build).</summary>
public static class GPSCon
{
    public static string leaderboard_level_1_time => Id("leaderboard_level_1_time");

    public static string achievement_ball_maker => Id("achievement_ball_maker");

    public static string achievement_snowman_maker => Id("achievement_snowman_maker");

    public static string achievement_snowman_master => Id("achievement_snowman_master");

    public static string achievement_great_defender => Id("achievement_great_defender");

    public static string achievement_bunny_hunter => Id("achievement_bunny_hunter");

    private static string Id(string name) => App.Config("gps." + name);
}
