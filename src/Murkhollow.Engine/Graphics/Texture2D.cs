using Raylib_cs;
using Texture2D_ = Raylib_cs.Texture2D;

namespace Murkhollow.Engine;

/// <summary>
/// A picture. The pixels are decoded on the CPU when it is created (so headless runs and tests work),
/// and uploaded to the GPU the first time a window draws it.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private Image _image;
    private bool _hasImage;
    private Texture2D_ _gpu;
    private int _gpuWindow;

    private Texture2D(string name, Image image)
    {
        Name = name;
        _image = image;
        _hasImage = image.Width > 0;
        Width = image.Width;
        Height = image.Height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public bool Smooth { get; set; } = true;

    /// <summary>Decodes an encoded picture (PNG, JPG, BMP...). The file type is the extension of <paramref name="name"/>, PNG if none.</summary>
    public static Texture2D FromBytes(string name, byte[] bytes)
    {
        string ext = Path.GetExtension(name);
        if (string.IsNullOrEmpty(ext))
        {
            ext = ".png";
        }

        var image = Raylib.LoadImageFromMemory(ext.ToLowerInvariant(), bytes);
        if (image.Width <= 0)
        {
            EngineConsole.LogWarning($"Texture {name} could not be decoded.");
        }

        return new Texture2D(name, image);
    }

    public static Texture2D FromFile(string path) => FromBytes(Path.GetFileName(path), File.ReadAllBytes(path));

    /// <summary>A solid-colour picture, for placeholders and flat panels.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        var image = Raylib.GenImageColor(width, height, ToRaylib(color));
        return new Texture2D(name, image);
    }

    /// <summary>A picture built from RGBA bytes, row by row from the top.</summary>
    public static unsafe Texture2D FromRgba(string name, int width, int height, byte[] rgba)
    {
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        fixed (byte* src = rgba)
        {
            Buffer.MemoryCopy(src, image.Data, rgba.Length, Math.Min(rgba.Length, width * height * 4));
        }

        return new Texture2D(name, image);
    }

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    /// <summary>Counts the windows opened in this process; GPU copies belong to one of them.</summary>
    internal static int WindowGeneration { get; set; }

    /// <summary>The GPU texture, uploaded on first use; default (id 0) when no window is open.</summary>
    internal Texture2D_ Gpu
    {
        get
        {
            if (_gpu.Id != 0 && _gpuWindow != WindowGeneration)
            {
                // Uploaded into a window that has since closed; its GPU copy went with it.
                _gpu = default;
            }

            if (_gpu.Id == 0 && _hasImage && RenderPasses.WindowOpen)
            {
                _gpuWindow = WindowGeneration;
                _gpu = Raylib.LoadTextureFromImage(_image);
                Raylib.GenTextureMipmaps(ref _gpu);
                Raylib.SetTextureFilter(_gpu, Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
                Raylib.SetTextureWrap(_gpu, TextureWrap.Repeat);
            }

            return _gpu;
        }
    }

    /// <summary>Reads one pixel (tests, hit masks).</summary>
    public Color GetPixel(int x, int y)
    {
        if (!_hasImage)
        {
            return Color.Clear;
        }

        var c = Raylib.GetImageColor(_image, x, y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    public void Dispose()
    {
        if (_gpu.Id != 0 && RenderPasses.WindowOpen && _gpuWindow == WindowGeneration)
        {
            Raylib.UnloadTexture(_gpu);
        }

        _gpu = default;
        if (_hasImage)
        {
            Raylib.UnloadImage(_image);
            _hasImage = false;
        }
    }
}
