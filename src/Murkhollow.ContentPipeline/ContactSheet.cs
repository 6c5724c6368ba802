/*
 * Draws a folder's icons and texture recipes into a single PNG, icons in a grid of 16 columns and
 * textures in a second grid below. The whole layout is computed from the file counts first,
 * because the surface needs its final size before anything is drawn. Each source is then rendered,
 * decoded and drawn at its grid place, and its position is written to the optional name list.
 */
using SkiaSharp;

namespace Murkhollow.ContentPipeline;

/// <summary>
/// One picture of every icon (drawn and shown at <paramref name="cell"/> pixels, the size the game's lists use)
/// and every texture recipe of a content folder, on the dark background of the game's panels: for looking the
/// art over, not for the game.
/// </summary>
public static class ContactSheet
{
    public static byte[] Build(string contentFolder, int cell, TextWriter names = null)
    {
        var root = Path.GetFullPath(contentFolder);
        var icons = FilesOf(Path.Combine(root, "icons"), "*.svg");
        var recipes = FilesOf(Path.Combine(root, "art"), "*.json");
        const int columns = 16;
        int pad = Math.Max(2, cell / 8);
        int step = cell + pad;
        // Rounds up, so 17 icons take (17 + 15) / 16 = 2 rows and no icons take none.
        int iconRows = (icons.Length + columns - 1) / columns;
        int tex = cell * 2;
        // Textures are twice as wide as icons and fill the same width: for a cell of 64, pad is 8
        // and step 72, giving 1152 / 136 = 8 columns.
        int texColumns = Math.Max(1, columns * step / (tex + pad));
        int texRows = (recipes.Length + texColumns - 1) / texColumns;
        int width = columns * step + pad;
        // Must agree with the value of top below, or the last texture row is cut off or leaves a
        // gap.
        int height = iconRows * step + pad + texRows * (tex + pad) + pad;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2b, 0x25, 0x21));
        using var sampling = new SKPaint();
        for (int i = 0; i < icons.Length; i++)
        {
            int x = pad + i % columns * step;
            int y = pad + i / columns * step;
            using var icon = SKImage.FromEncodedData(IconRasterizer.Render(File.ReadAllBytes(icons[i]), cell));
            canvas.DrawImage(icon, new SKRect(x, y, x + cell, y + cell), new SKSamplingOptions(SKFilterMode.Linear), sampling);
            // Row and column count from zero, and backslashes become slashes so the list reads the
            // same on every platform.
            names?.WriteLine($"{i / columns,3} {i % columns,2} {Path.GetRelativePath(root, icons[i]).Replace('\\', '/')}");
        }

        int top = pad + iconRows * step + pad;
        for (int i = 0; i < recipes.Length; i++)
        {
            int x = pad + i % texColumns * (tex + pad);
            int y = top + i / texColumns * (tex + pad);
            using var picture = SKImage.FromEncodedData(TextureRecipe.Parse(File.ReadAllBytes(recipes[i])).RenderPng());
            canvas.DrawImage(picture, new SKRect(x, y, x + tex, y + tex), new SKSamplingOptions(SKFilterMode.Linear), sampling);
            names?.WriteLine($"texture {i / texColumns,2} {i % texColumns,2} {Path.GetRelativePath(root, recipes[i]).Replace('\\', '/')}");
        }

        using var image = surface.Snapshot();
        return PngWriter.Encode(image);
    }

    /// <summary>
    /// Sorted ordinally because the file system promises no order; a missing folder counts as
    /// empty.
    /// </summary>
    private static string[] FilesOf(string folder, string pattern) => Directory.Exists(folder)
        ? Directory.GetFiles(folder, pattern, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();
}
