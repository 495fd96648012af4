/*
 * Checks that a Text's Content property and its SetContent method act on one value, so the last
 * write is what Content returns. The component sits on a detached object, so no world is built.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class TextContentTests
{
    [Fact]
    public void Characters_set_without_a_string_read_back_as_the_text_and_a_string_set_later_wins()
    {
        var text = new SceneObject("label", detached: true).AddComponent<Text>();
        text.Content = "Time Left: 3 s";
        text.SetContent("Time Left: 2.5 s");
        // No read comes between these two writes, and the second is one character longer than the
        // first.
        text.SetContent("Time Left: 2.48 s");
        Assert.Equal("Time Left: 2.48 s", text.Content);
        var read = text.Content;
        text.SetContent("Time Left: 2.48 s"); // unchanged: the string already made is kept
        Assert.Same(read, text.Content);

        text.SetContent("x");
        text.Content = "set as a string";
        Assert.Equal("set as a string", text.Content);
        text.SetContent("a longer text than the buffer was made for, which grows it to hold every character");
        Assert.Equal("a longer text than the buffer was made for, which grows it to hold every character", text.Content);
    }
}
