/*
 * Walks the commands once, in order, so later ones cover earlier ones. An image ends in one of
 * four ways: nothing at zero fill, a wedge for a partial radial fill, a plain quad for a turned
 * partial fill, else a texture or shape, cut by a scissor while partly filled. A text is split
 * into lines, which are kept between frames, and each line is placed from its measured width. The
 * corner and point arrays are scratch space that the next image overwrites, so two draws must not
 * overlap.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Tarn.App.Rendering;

/// <summary>
/// Draws the UI draw list over the world: images as vector shapes or textures (whole or partly filled:
/// horizontal, vertical, radial), and labels aligned and wrapped in their rectangles, in the list's order.
/// </summary>
internal sealed class UiPainter(ShapePainter shapes, TextPainter regular, TextPainter bold, TextureCache textures)
{
    private const float LineSpacing = 1.15f;
    private readonly Dictionary<(string Text, int Width, int Size, bool Bold), string[]> _wrapped = new();
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _points = new Vector2[200];

    public void Draw(UIDrawList list)
    {
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case UIDrawKind.Image:
                    DrawImage(cmd);
                    break;
                case UIDrawKind.Text:
                    DrawText(cmd);
                    break;
            }
        }
    }

    private void DrawImage(in UIDrawCommand cmd)
    {
        // The shape frame turns the opposite way to the texture and text calls, which take the
        // rotation as it is.
        var frame = new ShapeFrame(cmd.Center, -cmd.Rotation, flipX: false);
        var w = cmd.Size.X;
        var h = cmd.Size.Y;
        var fill = Math.Clamp(cmd.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        // A wedge is painted in the plain colour, without the sprite's texture; a radial image
        // filled to 1 takes the ordinary path below.
        if (fill < 1f && cmd.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(cmd, fill);
            return;
        }

        var clipped = fill < 1f;
        if (clipped)
        {
            cmd.GetFilledCorners(_corners);
            // A scissor is an upright rectangle and cannot follow a turned edge, so beyond 0.01
            // degrees the filled part is drawn directly.
            if (MathF.Abs(cmd.Rotation) > 0.01f)
            {
                // A turned, partly filled image: its filled part as a plain quad.
                var c = cmd.Color.ToRaylib();
                // The two triangles share the diagonal from corner 0 to corner 2 and run through
                // the corners in the same direction, so both have the same winding.
                RaylibDraw.Triangle(_corners[0], _corners[3], _corners[2], c);
                RaylibDraw.Triangle(_corners[0], _corners[2], _corners[1], c);
                return;
            }

            var minX = MathF.Min(MathF.Min(_corners[0].X, _corners[1].X), MathF.Min(_corners[2].X, _corners[3].X));
            var maxX = MathF.Max(MathF.Max(_corners[0].X, _corners[1].X), MathF.Max(_corners[2].X, _corners[3].X));
            var minY = MathF.Min(MathF.Min(_corners[0].Y, _corners[1].Y), MathF.Min(_corners[2].Y, _corners[3].Y));
            var maxY = MathF.Max(MathF.Max(_corners[0].Y, _corners[1].Y), MathF.Max(_corners[2].Y, _corners[3].Y));
            // Rounds outwards so that no partly covered pixel is lost: 10.4 to 20.2 becomes x 10
            // and width 11.
            var x = (int)MathF.Floor(minX);
            var y = (int)MathF.Floor(minY);
            RaylibDraw.BeginScissor(x, y, Math.Max(0, (int)MathF.Ceiling(maxX) - x), Math.Max(0, (int)MathF.Ceiling(maxY) - y));
        }

        // The image is drawn at its full size even when clipped, so a half-full bar shows half its
        // picture, not a squeezed one.
        if (cmd.Sprite?.TexturePath is { } path && textures.TryGet(path, out var texture))
        {
            var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
            RaylibDraw.TexturePro(texture, source, new Rectangle(cmd.Center.X, cmd.Center.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), cmd.Rotation, cmd.Color.ToRaylib());
        }
        else
        {
            shapes.Draw(cmd.Shape, frame, w, h, cmd.CornerRadius, cmd.Color);
        }

        if (clipped)
        {
            RaylibDraw.EndScissor();
        }
    }

    /// <summary>A pie wedge from the middle of the origin edge, following a circle's rim or a rectangle's edges.</summary>
    private void DrawRadial(in UIDrawCommand cmd, float fill)
    {
        var start = cmd.FillOrigin switch
        {
            FillOrigin.Top => 90f,
            FillOrigin.Right => 0f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        // Angles grow counter-clockwise from the right, so a clockwise fill counts down: a quarter
        // from the top runs from 90 to 0 degrees.
        var sweep = 360f * fill * (cmd.FillClockwise ? -1f : 1f);
        var round = cmd.Shape is VectorShape.Circle or VectorShape.Ring or VectorShape.Coin;
        var hw = cmd.Size.X * 0.5f;
        var hh = cmd.Size.Y * 0.5f;
        var frame = new ShapeFrame(cmd.Center, -cmd.Rotation, flipX: false);
        // Keeps each step under about 4 degrees: a sweep of 90 gives 24 steps of 3.75. The fan
        // needs the centre plus steps + 1 rim points, hence the cap at two below the array's
        // length.
        var steps = Math.Clamp((int)(MathF.Abs(sweep) / 4f) + 2, 3, _points.Length - 2);
        _points[0] = frame.Place(0f, 0f);
        for (var i = 0; i <= steps; i++)
        {
            var a = (start + (sweep * i / steps)) * (MathF.PI / 180f);
            var (c, s) = (MathF.Cos(a), MathF.Sin(a));
            // Stretches the unit direction until it meets the edge of a square: at 45 degrees both
            // parts are 0.707, k is 1.414 and the point lands on the corner.
            var k = round ? 1f : 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
            _points[i + 1] = frame.Place(c * k * hw, s * k * hh);
        }

        RaylibDraw.TriangleFan(_points, steps + 2, cmd.Color.ToRaylib());
    }

    private void DrawText(in UIDrawCommand cmd)
    {
        var font = cmd.Bold ? bold : regular;
        var size = cmd.FontSize;
        var text = cmd.Text!;
        var box = cmd.Size;
        var lines = cmd.Wrap ? Wrap(font, text, box.X, size, cmd.Bold) : null;
        var count = lines?.Length ?? 1;
        var lineHeight = size * LineSpacing;
        // The last line adds only its own size, not the spacing after it: three lines at size 20
        // take 2 × 23 + 20 = 66 pixels.
        var blockHeight = ((count - 1) * lineHeight) + size;
        // Relies on the alignment's values running row by row, three to a row: 5 is column 2
        // (right) of row 1 (middle).
        var (column, row) = ((int)cmd.Alignment % 3, (int)cmd.Alignment / 3);
        var top = row switch
        {
            0 => -box.Y * 0.5f,
            1 => -blockHeight * 0.5f,
            _ => (box.Y * 0.5f) - blockHeight,
        };
        for (var i = 0; i < count; i++)
        {
            var line = lines is null ? text : lines[i];
            var width = font.Measure(line, size).X;
            var left = column switch
            {
                0 => -box.X * 0.5f,
                1 => -width * 0.5f,
                _ => (box.X * 0.5f) - width,
            };

            // The line's top-left, relative to the box centre before the box's turn, becomes the text's origin.
            var y = top + (i * lineHeight);
            font.DrawAt(line, cmd.Center, new Vector2(-left, -y), size, cmd.Rotation, cmd.Color);
        }
    }

    private string[] Wrap(TextPainter font, string text, float width, float size, bool isBold)
    {
        // Width is cut to whole pixels and size to quarter pixels, so near values share one entry:
        // sizes 20.25 and 20.3 both give 81.
        var key = (text, (int)width, (int)(size * 4f), isBold);
        if (_wrapped.TryGetValue(key, out var cached))
        {
            return cached;
        }

        if (_wrapped.Count > 2048)
        {
            _wrapped.Clear();
        }

        var lines = new List<string>();
        // Each line break starts a new paragraph, and an empty one still adds an empty line, so
        // blank lines keep their height.
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var current = string.Empty;
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A word is moved down only when the line already holds something, so a word wider
                // than the box stands alone on its line, unbroken. The half pixel of slack absorbs
                // small measuring differences.
                if (current.Length > 0 && font.Measure(candidate, size).X > width + 0.5f)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            lines.Add(current);
        }

        cached = lines.ToArray();
        _wrapped[key] = cached;
        return cached;
    }
}
