using Commons;
using Kelvaro.Engine.UI;

namespace Common;

/// <summary>The text-setting layer of a game with a single language: keys are shown as they are, or nothing changes.</summary>
public static class LanguageManager
{
    public static void SetLanguage(string lang) => _ = lang;

    public static void SetText(Text txt, string phaseName, string suffix)
    {
        ArgumentNullException.ThrowIfNull(txt);
        txt.Content = phaseName + suffix;
    }

    public static void SetText(SceneObject txt, string phaseName, string suffix)
    {
        _ = txt;
        _ = phaseName;
        _ = suffix;
    }

    public static void SetChildText(SceneObject parent, string childName, string phaseName, string suffix)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _ = parent.GetChildByName(childName);
        _ = phaseName;
        _ = suffix;
    }

    public static void SetText(string parentName, string phaseName)
    {
        _ = SceneObject.Find(parentName)?.Transform.Find("Text");
        _ = phaseName;
    }
}
