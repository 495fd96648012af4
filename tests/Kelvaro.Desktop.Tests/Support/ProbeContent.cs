namespace Kelvaro.Desktop.Tests.Support;

/// <summary>A small content folder for the real program: the "Probe" project, the test's scenes and SVG sprites.</summary>
public sealed class ProbeContent : ContentFolder
{
    public static readonly TestProject Project = TestProject.Default with
    {
        Name = "Probe",
        Scenes = ["Probe", "Broken"],
        Tags = ["Untagged", "MainCamera"],
        Layers = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"],
        Config = new Dictionary<string, string>(),
    };

    public ProbeContent(IDictionary<string, string> files)
        : base(Project, files ?? throw new ArgumentNullException(nameof(files)), "kelvaro-desktop-test-")
    {
    }

    /// <summary>A square SVG of <paramref name="size"/> pixels filled with one colour.</summary>
    public static string Square(string fill, int size = 100) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 {size} {size}"><rect width="{size}" height="{size}" fill="{fill}"/></svg>""";
}
