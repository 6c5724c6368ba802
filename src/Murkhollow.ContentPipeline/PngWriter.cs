/*
 * Turns pictures into PNG bytes from an image, a pixmap or a raw RGBA array. All three ways end in
 * the pixmap overload, so the encoder settings live in one place.
 */
using SkiaSharp;

namespace Murkhollow.ContentPipeline;

/// <summary>PNG encoding with fixed settings, so equal pixels give equal files.</summary>
public static class PngWriter
{
    public static byte[] Encode(SKImage image)
    {
        // Peeking reads the pixels in place and gives null when they are not directly readable in
        // memory, as with a GPU texture.
        using var pixels = image.PeekPixels() ?? throw new InvalidOperationException("the picture has no pixels to read");
        return Encode(pixels);
    }

    public static byte[] Encode(SKPixmap pixels)
    {
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6);
        using var data = pixels.Encode(options) ?? throw new InvalidOperationException("the picture could not be written as PNG");
        // Copies the bytes out before the native buffer is released.
        return data.ToArray();
    }

    /// <summary>Straight (not premultiplied) RGBA rows, top first.</summary>
    public static byte[] EncodeRgba(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixmap holds only a raw address, so the array is pinned to stop the garbage
        // collector moving it. The pixmap is disposed on leaving the try block, before the pin is
        // freed.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            return Encode(pixmap);
        }
        finally
        {
            handle.Free();
        }
    }
}
