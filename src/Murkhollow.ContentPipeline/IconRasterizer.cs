using SkiaSharp;
using Svg.Skia;

namespace Murkhollow.ContentPipeline;

/// <summary>
/// Draws an SVG icon as the game shows its icons: the shape in its own colours, lit from above, with a soft dark
/// outline and a drop shadow on a clear background. The same SVG and size always give the same PNG bytes.
/// </summary>
public static class IconRasterizer
{
    public const int DefaultSize = 128;

    /// <summary>Share of the picture left clear on each side for the outline and the shadow.</summary>
    private const float Margin = 0.07f;

    private static readonly SKColor __outline = new(0x1a, 0x10, 0x08, 0xe6);
    private static readonly SKColor __shadow = new(0x00, 0x00, 0x00, 0x99);

    // Skia keeps state per thread only, but SVG parsing shares caches: one icon at a time keeps the output steady.
    private static readonly object __lock = new();

    /// <summary>The icon as a square PNG of <paramref name="size"/> pixels.</summary>
    public static byte[] Render(byte[] svg, int size = DefaultSize)
    {
        ArgumentNullException.ThrowIfNull(svg);
        if (size < 8 || size > 2048)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "icon size must be 8 to 2048 pixels");
        }

        lock (__lock)
        {
            using var skSvg = new SKSvg();
            using (var input = new MemoryStream(svg, false))
            {
                if (skSvg.Load(input) == null || skSvg.Picture == null)
                {
                    throw new InvalidDataException("the SVG could not be read");
                }
            }

            var picture = skSvg.Picture;
            var bounds = picture.CullRect;
            if (bounds.Width <= 0 || bounds.Height <= 0)
            {
                throw new InvalidDataException("the SVG has no size");
            }

            var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);

            float inner = size * (1f - 2f * Margin);
            float scale = inner / Math.Max(bounds.Width, bounds.Height);
            var place = SKMatrix.CreateTranslation(-bounds.Left, -bounds.Top)
                .PostConcat(SKMatrix.CreateScale(scale, scale))
                .PostConcat(SKMatrix.CreateTranslation(
                    (size - bounds.Width * scale) / 2f,
                    (size - bounds.Height * scale) / 2f - size * 0.01f));

            float unit = size / 128f;

            // Drop shadow: the shape's silhouette, blurred and moved down a little.
            using (var shadow = new SKPaint())
            {
                shadow.ImageFilter = SKImageFilter.CreateDropShadowOnly(0, 3f * unit, 2.5f * unit, 2.5f * unit, __shadow);
                DrawLayer(canvas, picture, place, shadow);
            }

            // Outline: the silhouette blurred and its alpha raised, so it grows by a couple of pixels with a soft rim.
            using (var outline = new SKPaint())
            {
                using var spread = SKImageFilter.CreateBlur(1.4f * unit, 1.4f * unit);
                using var tint = SKColorFilter.CreateColorMatrix(new float[]
                {
                    0, 0, 0, 0, __outline.Red / 255f,
                    0, 0, 0, 0, __outline.Green / 255f,
                    0, 0, 0, 0, __outline.Blue / 255f,
                    0, 0, 0, 4f * __outline.Alpha / 255f, 0,
                });
                outline.ImageFilter = SKImageFilter.CreateColorFilter(tint, spread);
                DrawLayer(canvas, picture, place, outline);
            }

            // The shape in its colours, lighter at the top and darker at the bottom.
            canvas.SaveLayer();
            canvas.DrawPicture(picture, in place);
            using (var light = new SKPaint())
            {
                light.BlendMode = SKBlendMode.SrcATop;
                light.Shader = SKShader.CreateLinearGradient(
                    new SKPoint(0, size * Margin),
                    new SKPoint(0, size * (1f - Margin)),
                    new[] { new SKColor(0xff, 0xf8, 0xe0, 0x55), new SKColor(0xff, 0xff, 0xff, 0x00), new SKColor(0x20, 0x10, 0x00, 0x66) },
                    new[] { 0f, 0.45f, 1f },
                    SKShaderTileMode.Clamp);
                canvas.DrawRect(new SKRect(0, 0, size, size), light);
            }

            canvas.Restore();
            canvas.Flush();
            using var image = surface.Snapshot();
            return PngWriter.Encode(image);
        }
    }

    private static void DrawLayer(SKCanvas canvas, SKPicture picture, SKMatrix place, SKPaint paint)
    {
        canvas.SaveLayer(paint);
        canvas.DrawPicture(picture, in place);
        canvas.Restore();
    }
}
