using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Tarn.App.Rendering;
using Tarn.Content.Data;
using Tarn.Core;
using Color = Engine.Mathematics.Color;

namespace Tarn.App.Tools;

/// <summary>
/// Draws the game's icon with its own tile shapes (<c>--render-icon DIR</c>): four tiles of the board, two by two,
/// each in its colour with its white symbol, on the violet of the start menu. It is drawn 8 times larger into an
/// offscreen texture of a hidden window and shrunk with a box filter, which smooths the edges the shapes draw hard.
/// Writes <c>DIR/hicolor/NxN/apps/tarn.png</c> for every size of <see cref="Sizes"/>, and the same pictures packed
/// as <c>DIR/tarn.ico</c> (Windows) and <c>DIR/tarn.icns</c> (macOS); returns the exit code.
/// </summary>
public static class IconRenderer
{
    /// <summary>The sizes of the icon set, in pixels: those a desktop asks for.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    private const int Supersample = 8;

    /// <summary>The four tiles, left to right and top to bottom: the game's circle, triangle, star and diamond.</summary>
    private static readonly TileType[] Tiles = [(TileType)0, (TileType)1, (TileType)5, (TileType)2];

    /// <summary>The file of the icon of <paramref name="size"/> pixels under a folder of the set.</summary>
    public static string RelativePath(int size) => Path.Combine("hicolor", $"{size}x{size}", "apps", "tarn.png");

    public static int Render(string folder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Log.EchoToConsole = false;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            error.WriteLine("tarn: --render-icon draws with the graphics card and needs a display (DISPLAY is not set): run it under xvfb-run");
            return AppCommandLine.UsageError;
        }

        Platform.RaylibTrace.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Tarn icon");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("tarn: --render-icon could not open its hidden window");
            return AppCommandLine.UsageError;
        }

        try
        {
            var painter = new ShapePainter();
            var pngs = new Dictionary<int, byte[]>();
            foreach (var size in Sizes)
            {
                var path = Path.Combine(folder, RelativePath(size));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (!Save(painter, size, path))
                {
                    error.WriteLine($"tarn: the icon {path} could not be written");
                    return 1;
                }

                output.WriteLine($"{path} ({size}x{size})");
                pngs[size] = File.ReadAllBytes(path);
            }

            File.WriteAllBytes(Path.Combine(folder, "tarn.ico"), IconFiles.Ico(pngs));
            output.WriteLine(Path.Combine(folder, "tarn.ico"));
            File.WriteAllBytes(Path.Combine(folder, "tarn.icns"), IconFiles.Icns(pngs));
            output.WriteLine(Path.Combine(folder, "tarn.icns"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe bool Save(ShapePainter painter, int size, string path)
    {
        var big = size * Supersample;
        var target = Raylib.LoadRenderTexture(big, big);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blends as on screen, but the coverage adds up: a see-through highlight over a tile keeps the
            // tile opaque in the picture instead of punching a hole in it.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.DisableBackfaceCulling();
            Draw(painter, big);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // A render texture's rows come back bottom first.
                Raylib.ImageFlipVertical(&image);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                var small = Shrink((byte*)image.Data, big, Supersample);
                fixed (byte* pixels = small)
                {
                    var result = new Raylib_cs.Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    return Raylib.ExportImage(result, path);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The icon in a square of <paramref name="side"/> pixels: the violet rounded plate and the four tiles.</summary>
    private static void Draw(ShapePainter painter, float side)
    {
        var centre = new System.Numerics.Vector2(side * 0.5f, side * 0.5f);
        var plate = side * 0.92f;
        painter.DrawBevelled(VectorShape.RoundedRectangle, new ShapeFrame(centre, 0f, false), plate, plate, plate * 0.22f, Palette.Violet);

        // Tiles of the board's proportions: a tile fills 0.92 of its cell, corners 0.22 of its side.
        var cell = plate * 0.39f;
        var tile = cell * 0.92f;
        for (var i = 0; i < Tiles.Length; i++)
        {
            var x = (i % 2 == 0 ? -0.5f : 0.5f) * cell;
            var y = (i < 2 ? 0.5f : -0.5f) * cell;
            var frame = new ShapeFrame(centre, 0f, false).Offset(x, y + (plate * 0.02f));
            painter.DrawBevelled(VectorShape.RoundedRectangle, frame, tile, tile, tile * 0.22f, Palette.TileColor(Tiles[i]));
            var symbol = tile * 0.46f;
            painter.Draw(Palette.TileSymbol(Tiles[i]), frame.Offset(0f, tile * 0.045f), symbol, symbol, symbol * 0.15f, new Color(1f, 1f, 1f, 0.95f));
        }
    }

    /// <summary>
    /// Averages each <paramref name="factor"/> × <paramref name="factor"/> block of an RGBA picture into one pixel,
    /// weighting colour by coverage so that the transparent corners darken no edge.
    /// </summary>
    private static unsafe byte[] Shrink(byte* rgba, int side, int factor)
    {
        var small = side / factor;
        var result = new byte[small * small * 4];
        for (var y = 0; y < small; y++)
        {
            for (var x = 0; x < small; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    var row = rgba + ((((y * factor) + dy) * side) + (x * factor)) * 4;
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var p = row + (dx * 4);
                        var alpha = p[3] / 255.0;
                        r += p[0] * alpha;
                        g += p[1] * alpha;
                        b += p[2] * alpha;
                        a += alpha;
                    }
                }

                var o = ((y * small) + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)Math.Round(r / a);
                    result[o + 1] = (byte)Math.Round(g / a);
                    result[o + 2] = (byte)Math.Round(b / a);
                }

                result[o + 3] = (byte)Math.Round(a * 255.0 / (factor * factor));
            }
        }

        return result;
    }
}
