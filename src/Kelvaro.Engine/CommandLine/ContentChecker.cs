/*
 * Loads a game's content piece by piece and turns each failure into a line of text. Run has Check
 * collect the problems, writes them to the error writer and picks the exit code. Check opens the
 * project first, because each later step needs the store this yields, then builds scenes and
 * prefabs, and last runs the asset, game and host checks. Those steps go through Try, so a failure
 * in one leaves the others to run.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// <c>kelvaro check</c>: builds every scene and template and lists every content problem, one line each. Whatever goes
/// wrong while a file loads is a line of the report for that file; the check itself never stops on it.
/// </summary>
public static class ContentChecker
{
    /// <param name="hostChecks">What the host checks in the content folder besides (the window's fonts), one line per problem.</param>
    public static int Run(LaunchOptions options, IGameModule game, TextWriter output, TextWriter errors, Func<string, IEnumerable<string>>? hostChecks = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        var problems = Check(Boot.FindContentDirectory(options.ContentDir), game, out int files, hostChecks);
        foreach (var p in problems) errors.WriteLine(p);
        if (problems.Count > 0)
        {
            errors.WriteLine($"kelvaro check: {problems.Count} problem(s) in {files} file(s)");
            return ExitCodes.Content;
        }
        output.WriteLine($"kelvaro check: {files} file(s) fine");
        return ExitCodes.Ok;
    }

    public static List<string> Check(string contentDir, IGameModule game, out int files, Func<string, IEnumerable<string>>? hostChecks = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        // Starts at 1 for project.json, so a project that fails to open still reports one file.
        files = 1;
        ContentStore content;
        try
        {
            content = Boot.OpenContent(contentDir, game);
        }
        catch (ContentException e)
        {
            // Without a store nothing further can be checked, so this message is the whole report.
            return [e.Message];
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return [Unexpected("project.json: cannot be loaded", e)];
        }
        var problems = new List<string>();
        foreach (var scene in content.Project.Scenes)
        {
            // Counted before the existence test: three listed scenes with one missing still make 4
            // files with project.json.
            files++;
            if (!content.SceneExists(scene))
            {
                problems.Add($"project.json: field 'scenes': there is no {ContentStore.SceneFile(scene)}");
                continue;
            }
            Try(problems, ContentStore.SceneFile(scene) + ": cannot be loaded",
                () => problems.AddRange(ContentRules.Check(content, ContentStore.SceneFile(scene), scene, content.BuildScene(scene))));
        }
        foreach (var file in content.ListFiles("scenes", "*.json"))
        {
            // Cuts folder and extension: "scenes/intro.json" becomes "intro", the form the
            // project's scene list uses.
            string name = file["scenes/".Length..^".json".Length];
            if (content.Project.BuildIndexOf(name) >= 0) continue;
            files++;
            Try(problems, file + ": cannot be loaded", () => problems.AddRange(ContentRules.Check(content, file, name, content.BuildScene(name))));
        }
        foreach (var file in content.ListFiles("prefabs", "*.json"))
        {
            files++;
            Try(problems, file + ": cannot be loaded", () => problems.AddRange(ContentRules.Check(content, file, null, [content.LoadPrefab(file["prefabs/".Length..^".json".Length])])));
        }
        Try(problems, "kelvaro check: the content's files could not be read", () => problems.AddRange(ContentRules.CheckAssets(content)));
        // ToList runs the game's checks to their end before a line is added, so if they throw
        // midway only the failure line appears.
        Try(problems, "kelvaro check: the game's own checks failed", () => problems.AddRange(game.CheckContent(content).ToList()));
        if (hostChecks is not null) Try(problems, "kelvaro check: the host's checks failed", () => problems.AddRange(hostChecks(content.Root)));
        // Identical lines, such as one prefab's error met through two scenes, are kept once, so
        // Run's problem count is of distinct lines.
        return problems.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>Runs one load; a failure that is not a content error becomes one line opened by <paramref name="what"/>.</summary>
    private static void Try(List<string> problems, string what, Action a)
    {
        try
        {
            a();
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems.Add(Unexpected(what, e));
        }
    }

    private static string Unexpected(string what, Exception e)
    {
        // Reflection wraps what an invoked member throws; the inner exception names the real
        // cause. Line breaks in its message become spaces to keep one problem on one line.
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return $"{what}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
    }
}
