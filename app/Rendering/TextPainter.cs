using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Tarn.App.Rendering;

/// <summary>
/// Draws text with one loaded font: the game's own (or, without it, a system font fontconfig finds) rasterised at
/// 64 px, with mipmaps and trilinear filtering, else Raylib's own. Texts are converted to UTF-8 once and kept, so drawing a label allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private const int MaxCached = 4096;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Font _font;
    private bool _ownsFont;

    /// <summary>Uploads a rasterised font (main thread: it needs the window's graphics context), or takes Raylib's own.</summary>
    public TextPainter(FontRaster? raster)
    {
        if (raster is not null)
        {
            _font = new Font
            {
                BaseSize = FontRaster.Size,
                GlyphCount = raster.Count,
                GlyphPadding = FontRaster.Padding,
                Texture = Raylib.LoadTextureFromImage(raster.Atlas),
                Recs = raster.Recs,
                Glyphs = raster.Glyphs,
            };
            Raylib.UnloadImage(raster.Atlas);
            _ownsFont = true;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            FontName = NameOf(raster);
            Shipped = raster.Shipped;
            return;
        }

        _font = Raylib.GetFontDefault();
        FontName = NameOf(null);
    }

    /// <summary>Whether drawing <paramref name="text"/> puts anything on screen: not when empty, under a pixel or see-through.</summary>
    public static bool Shows(string? text, float sizePx, Color color) => !string.IsNullOrEmpty(text) && sizePx >= 1f && color.A > 0.002f;

    /// <summary>The name the log gives the font of <paramref name="raster"/> (Raylib's own without one).</summary>
    public static string NameOf(FontRaster? raster) => raster is null ? "Raylib default" : Path.GetFileName(raster.Path);

    public string FontName { get; }

    /// <summary>The font is the one that comes with the game.</summary>
    public bool Shipped { get; }

    /// <summary>Letter spacing in pixels at a given size: Raylib's own bitmap font needs air between letters.</summary>
    private float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="sizePx"/>.</summary>
    public Vector2 Measure(string text, float sizePx)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, sizePx);
        }

        fixed (byte* p = Utf8(text))
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)p, sizePx, Spacing(sizePx));
        }
    }

    /// <summary>Draws one line with its <paramref name="pivot"/> point (0..1 of its box, y down) at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float sizePx, Vector2 pivot, float rotationDegrees, Color color)
    {
        if (!Shows(text, sizePx, color))
        {
            return;
        }

        var size = Measure(text, sizePx);
        RaylibDraw.TextPro(_font, Utf8(text), position, new Vector2(size.X * pivot.X, size.Y * pivot.Y), rotationDegrees, sizePx, Spacing(sizePx), color.ToRaylib());
    }

    /// <summary>Draws one line so that the point <paramref name="origin"/> of it (pixels from its top-left) lands on <paramref name="position"/>, turned about it.</summary>
    public void DrawAt(string text, Vector2 position, Vector2 origin, float sizePx, float rotationDegrees, Color color)
    {
        if (!Shows(text, sizePx, color))
        {
            return;
        }

        RaylibDraw.TextPro(_font, Utf8(text), position, origin, rotationDegrees, sizePx, Spacing(sizePx), color.ToRaylib());
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_utf8.Count >= MaxCached)
        {
            // Ever-changing texts (a score counting up) must not grow the cache without end.
            _utf8.Clear();
        }

        var count = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
            _ownsFont = false;
        }
    }
}
