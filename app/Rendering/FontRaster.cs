using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Rendering;

/// <summary>
/// A font's glyphs rasterised into an atlas image on the processor, which needs no graphics context: done on a
/// worker while the window opens, then turned into a texture on the main thread.
/// </summary>
internal sealed unsafe class FontRaster
{
    public const int Size = 64;
    public const int Padding = 4;

    private FontRaster(string path, bool shipped, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        Path = path;
        Shipped = shipped;
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Atlas = atlas;
    }

    public string Path { get; }

    /// <summary>The font came with the game (its own folder), not from the system.</summary>
    public bool Shipped { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public int Count { get; }

    public Image Atlas { get; }

    /// <summary>
    /// Finds the game's font <paramref name="fileName"/> (else the system's for <paramref name="pattern"/>) and
    /// rasterises it in the background; null when there is none.
    /// </summary>
    public static Task<FontRaster?> StartAsync(string fileName, string pattern) => Task.Run(() =>
        FontLocator.Locate(fileName, pattern) is { } found ? Rasterise(found.Path, found.Shipped) : null);

    private static FontRaster? Rasterise(string path, bool shipped)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font {path} cannot be read: {ex.Message}");
            return null;
        }

        var codepoints = Codepoints();
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, Size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                Log.Warning($"The font {path} holds no outlines Raylib can read");
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Size, Padding, 0);
            // Mipmaps made here cost the main thread nothing; the graphics driver would make them there.
            Raylib.ImageMipmaps(&atlas);
            return new FontRaster(path, shipped, glyphs, recs, codepoints.Length, atlas);
        }
    }

    /// <summary>Frees what was rasterised, for a font whose texture was never made (a painter takes it over otherwise).</summary>
    public void Release()
    {
        Raylib.UnloadImage(Atlas);
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
    }

    /// <summary>Printable ASCII and Latin-1, plus the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        foreach (var c in "–—‘’“”•…€×÷←↑→↓★☆♥✓✗")
        {
            list.Add(c);
        }

        return list.ToArray();
    }
}
