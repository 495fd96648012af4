namespace Common.GUI;

/// <summary>
/// Tells when the screen's size changed since the last look. The screens set their scale from the size once, when
/// they start; a desktop window can be resized or made fullscreen after that, and a scale kept from the old size
/// pushes buttons over one another or past the edges.
/// </summary>
internal sealed class ScreenSizeWatch
{
    private int width = Screen.Width;
    private int height = Screen.Height;

    public bool Changed()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == width && h == height) return false;
        (width, height) = (w, h);
        return true;
    }
}
