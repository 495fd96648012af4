/*
 * Writes small images with PngFile into a folder of its own under the temp path and reads them
 * back with PngPixels, which pins pixel order, forced opacity and the refusal of a buffer of the
 * wrong length.
 */
using Kelvaro.Desktop.Tests.Support;
using Kelvaro.Desktop.Window;

namespace Kelvaro.Desktop.Tests.Window;

public sealed class PngFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-png-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A refused write may leave no folder; the DirectoryNotFoundException is an IOException
        // and is swallowed too.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Pixels_come_back_in_order_and_opaque()
    {
        string file = Path.Combine(dir, "sub", "x.png");
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 10, 0, 0, 255, 0, 9, 8, 7, 128];

        PngFile.Write(file, rgba, 2, 2);

        var img = PngPixels.Read(file);
        Assert.Equal((2, 2), (img.Width, img.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), img.At(0, 0));
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), img.At(1, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), img.At(0, 1));
        Assert.Equal(((byte)9, (byte)8, (byte)7, (byte)255), img.At(1, 1));
        // Nothing but the picture may remain in the new "sub" folder.
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void The_wrong_number_of_bytes_is_refused()
    {
        // 2×2 pixels need 16 bytes; 15 is one short.
        Assert.Throws<ArgumentException>(() => PngFile.Write(Path.Combine(dir, "y.png"), new byte[15], 2, 2));
    }
}
