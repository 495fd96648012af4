using Kelvaro.Engine.Content;

namespace Kelvaro.Engine.Tests.UI;

/// <summary>Builds small canvas scenes as JSON, so each test shows only the fields it is about.</summary>
internal static class UiScene
{
    /// <summary>A canvas root; <paramref name="fields"/> go to its CanvasScaler (none when empty).</summary>
    public static string Canvas(string name, string children, string scaler = "", int order = 0, string extraComponents = "") =>
        $$"""
        { "name": "{{name}}", "components": [
            { "type": "Canvas", "SortingOrder": {{order}} },
            { "type": "RectTransform" }
            {{(scaler.Length > 0 ? ", { \"type\": \"CanvasScaler\", " + scaler + " }" : "")}}
            {{(extraComponents.Length > 0 ? ", " + extraComponents : "")}} ],
          "children": [ {{children}} ] }
        """;

    /// <summary>A UI object with a rect (<paramref name="rect"/> holds RectTransform fields) and more components.</summary>
    public static string Widget(string name, string rect, string components = "", string children = "", bool active = true) =>
        $$"""
        { "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": [
            { "type": "RectTransform" {{(rect.Length > 0 ? ", " + rect : "")}} }
            {{(components.Length > 0 ? ", " + components : "")}} ],
          "children": [ {{children}} ] }
        """;

    /// <summary>A centred square of <paramref name="size"/> canvas units at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public static string Box(float x, float y, float size) =>
        FormattableString.Invariant($"\"AnchoredPosition\": [{x}, {y}], \"SizeDelta\": [{size}, {size}]");

    public const string Image = """{ "type": "Image" }""";

    public static TestWorld World(string objects, Action<ComponentRegistry>? register = null, bool stopOnError = true) =>
        TestWorld.Create(new Dictionary<string, string> { ["scenes/Empty.json"] = "{ \"objects\": [ " + objects + " ] }" }, register, stopOnError: stopOnError);
}
