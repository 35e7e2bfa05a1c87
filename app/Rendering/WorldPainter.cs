/*
 * Takes the items in list order, so later ones cover earlier ones. Each item's centre and size are
 * turned into pixels first, then its kind picks the route: a shape or an untextured sprite goes
 * through the block drawing, which can add a bevel and a symbol, while a loaded texture or a text
 * is drawn directly.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Tarn.App.Rendering;

/// <summary>
/// Draws a gathered <see cref="RenderList"/> through an orthographic camera: world units become pixels at the
/// camera's scale (half the window height per <see cref="Camera.OrthographicSize"/>), the world's y up turned to the
/// screen's y down.
/// </summary>
internal sealed class WorldPainter(ShapePainter shapes, TextPainter text, TextureCache textures)
{
    public void Draw(RenderList list, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        var eye = camera.Transform.Position;
        var half = new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f);
        foreach (ref readonly var item in list.Items)
        {
            // With 50 pixels per unit, a 540 × 960 view and the camera at the origin, an item at
            // (1, 2) lands on (320, 380).
            var centre = new Vector2(half.X + ((item.Center.X - eye.X) * ppu), half.Y - ((item.Center.Y - eye.Y) * ppu));
            // The sign of a size is dropped here, so mirroring comes from the item's flip alone.
            var w = MathF.Abs(item.Size.X) * ppu;
            var h = MathF.Abs(item.Size.Y) * ppu;
            var frame = new ShapeFrame(centre, item.RotationDegrees, item.FlipX);
            switch (item.Kind)
            {
                case RenderItemKind.Shape:
                    DrawBlock(ShapeOf(item.Primitive, item.CornerRadius), frame, w, h, item.CornerRadius * ppu, item);
                    break;
                case RenderItemKind.Sprite:
                    var sprite = item.Sprite!;
                    if (sprite.TexturePath is { } path && textures.TryGet(path, out var texture))
                    {
                        DrawTexture(texture, centre, w, h, item);
                    }
                    else
                    {
                        DrawBlock(sprite.Shape, frame, w, h, item.CornerRadius * ppu, item);
                    }

                    break;
                case RenderItemKind.Text:
                    // The text's own pivot is y-up like the world; the painter's is y-down like the screen.
                    text.Draw(item.Text!, centre, h, new Vector2(item.Pivot.X, 1f - item.Pivot.Y), -item.RotationDegrees, item.Color);
                    break;
            }
        }
    }

    private void DrawBlock(VectorShape shape, in ShapeFrame frame, float w, float h, float cornerPx, in RenderItem item)
    {
        if (item.Bevel)
        {
            shapes.DrawBevelled(shape, frame, w, h, cornerPx, item.Color);
        }
        else
        {
            shapes.Draw(shape, frame, w, h, cornerPx, item.Color);
        }

        if (item.Symbol is { } symbol)
        {
            // The symbol is sized by the shorter side so that it stays square: a 100 × 60 block at
            // scale 0.5 gets a symbol of 30 pixels.
            var side = MathF.Min(w, h) * item.SymbolScale;
            // On a bevelled block the symbol sits on the face, above the lip.
            var lift = item.Bevel ? h * 0.045f : 0f;
            // The two alphas are multiplied so that the symbol fades with its block: 0.8 on a
            // block at 0.5 gives 0.4.
            shapes.Draw(symbol, frame.Offset(0f, lift), side, side, side * 0.15f, item.SymbolColor.WithAlpha(item.SymbolColor.A * item.Color.A));
        }
    }

    private static void DrawTexture(Texture2D texture, Vector2 centre, float w, float h, in RenderItem item)
    {
        // A negative source width makes Raylib mirror the texture; the destination keeps its
        // positive size.
        var source = new Rectangle(0f, 0f, item.FlipX ? -texture.Width : texture.Width, texture.Height);
        var dest = new Rectangle(centre.X, centre.Y, w, h);
        // The origin of half the size puts the texture's middle on the centre and turns it there.
        // The angle is negated because the world's y points up and the screen's down.
        RaylibDraw.TexturePro(texture, source, dest, new Vector2(w * 0.5f, h * 0.5f), -item.RotationDegrees, item.Color.ToRaylib());
    }

    /// <summary>
    /// The radius is only tested against zero, so world units will do; a cube without one falls
    /// through to the plain rectangle, as do the remaining primitives.
    /// </summary>
    private static VectorShape ShapeOf(PrimitiveShape primitive, float cornerRadius) => primitive switch
    {
        PrimitiveShape.Sphere => VectorShape.Circle,
        PrimitiveShape.Capsule => VectorShape.Capsule,
        PrimitiveShape.Cube when cornerRadius > 0f => VectorShape.RoundedRectangle,
        _ => VectorShape.Rectangle,
    };
}
