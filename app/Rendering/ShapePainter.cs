/*
 * Turns a shape and a box size into filled fans and strips that RaylibDraw puts on screen. Draw
 * stores the box in _w, _h and _s, then picks the parts of the shape; Rect, Ellipse, RingArc and
 * Stroke take all their measures as arguments, while U and the named shapes read the stored box.
 * Curved and turned parts write their outline to _local, in pixels with y up, and FillFan or
 * FillStrip places it through the frame into _screen. Both buffers are shared by all parts, so an
 * outline must be filled before the next part starts, and one painter can draw only one thing at a
 * time.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Tarn.App.Rendering;

/// <summary>
/// Draws every <see cref="VectorShape"/> with Raylib from a few filled primitives, in screen pixels. A shape fills
/// the w × h box around its frame's centre; strokes and radii scale with the box's shorter side.
/// </summary>
internal sealed class ShapePainter
{
    /// <summary>
    /// The most outline points one fill may hold. The longest outlines stay well below it: 138 for
    /// Frame, 96 for an ellipse. RingArc caps its own count to fit, but FillFan and FillStrip do
    /// not check, so a new shape must keep to it.
    /// </summary>
    private const int MaxPoints = 512;
    /// <summary>
    /// Built once, as fractions of the box from -0.5 to 0.5, so Heart only has to multiply by the
    /// box's size.
    /// </summary>
    private static readonly Vector2[] HeartOutline = BuildHeart(72);
    private readonly Vector2[] _local = new Vector2[MaxPoints];
    /// <summary>
    /// Two longer than _local because a fan adds its centre in front and repeats its first edge
    /// point at the end.
    /// </summary>
    private readonly Vector2[] _screen = new Vector2[MaxPoints + 2];
    /// <summary>
    /// The box of the shape being drawn, with _s its shorter side. They are valid only after Draw
    /// has set them, and a nested Draw, as in DrawBevelled, replaces them.
    /// </summary>
    private float _w;
    private float _h;
    private float _s;

    public void Draw(VectorShape shape, in ShapeFrame f, float w, float h, float cornerPx, Color color)
    {
        // An alpha of 0.002 is about half a step of 255, so nothing visible is lost. Leaving on
        // tiny sizes also keeps zero and negative boxes away from the code below, where Spikes
        // divides by the height.
        if (color.A <= 0.002f || w <= 0.05f || h <= 0.05f)
        {
            return;
        }

        // Set before the switch, since U and the helpers read these fields and not the arguments.
        _w = w;
        _h = h;
        _s = MathF.Min(w, h);
        var s = _s;
        switch (shape)
        {
            case VectorShape.Rectangle:
                Rect(f, 0f, 0f, w, h, 0f, color);
                break;
            case VectorShape.RoundedRectangle:
                Rect(f, 0f, 0f, w, h, cornerPx, color);
                break;
            case VectorShape.Capsule:
                Rect(f, 0f, 0f, w, h, s * 0.5f, color);
                break;
            case VectorShape.Circle:
                Ellipse(f, 0f, 0f, w * 0.5f, h * 0.5f, color);
                break;
            case VectorShape.Ring:
                // For a ring the corner size serves as the band's thickness. Zero or less means a
                // fifth of the shorter side: 20 px in a 100 × 60 box would need cornerPx = 20, the
                // default there is 12.
                var thickness = cornerPx > 0f ? cornerPx : s * 0.2f;
                RingArc(f, 0f, 0f, w * 0.5f, h * 0.5f, thickness, 0f, 360f, color);
                break;
            case VectorShape.Diamond:
                Polygon(f, color, U(0f, 0.5f), U(0.5f, 0f), U(0f, -0.5f), U(-0.5f, 0f));
                break;
            case VectorShape.Star:
                Star(f, color);
                break;
            case VectorShape.Heart:
                Heart(f, color);
                break;
            case VectorShape.Triangle:
                Polygon(f, color, U(0f, 0.5f), U(0.5f, -0.42f), U(-0.5f, -0.42f));
                break;
            case VectorShape.Hexagon:
                // With the first corner at 0 degrees the hexagon touches the box's left and right
                // edges, but its flat top and bottom lie at 0.5 × sin 60°, so it fills only about
                // 87% of the height.
                RegularPolygon(f, 0f, 0f, 0.5f * w, 0.5f * h, 6, 0f, color);
                break;
            case VectorShape.Check:
                Stroke(f, U(-0.34f, 0.02f), U(-0.1f, -0.24f), s * 0.16f, color);
                Stroke(f, U(-0.1f, -0.24f), U(0.36f, 0.28f), s * 0.16f, color);
                break;
            case VectorShape.Cross:
                Stroke(f, U(-0.3f, -0.3f), U(0.3f, 0.3f), s * 0.16f, color);
                Stroke(f, U(-0.3f, 0.3f), U(0.3f, -0.3f), s * 0.16f, color);
                break;
            case VectorShape.Plus:
                Rect(f, 0f, 0f, w * 0.74f, s * 0.18f, s * 0.06f, color);
                Rect(f, 0f, 0f, s * 0.18f, h * 0.74f, s * 0.06f, color);
                break;
            case VectorShape.Minus:
                Rect(f, 0f, 0f, w * 0.74f, s * 0.18f, s * 0.06f, color);
                break;
            case VectorShape.ArrowRight:
                Arrow(f, 0f, color);
                break;
            case VectorShape.ArrowUp:
                Arrow(f, 90f, color);
                break;
            case VectorShape.ArrowLeft:
                Arrow(f, 180f, color);
                break;
            case VectorShape.ArrowDown:
                Arrow(f, 270f, color);
                break;
            case VectorShape.Play:
                Polygon(f, color, U(0.4f, 0f), U(-0.28f, 0.4f), U(-0.28f, -0.4f));
                break;
            case VectorShape.Pause:
                Rect(f, -0.17f * w, 0f, 0.2f * w, 0.7f * h, s * 0.05f, color);
                Rect(f, 0.17f * w, 0f, 0.2f * w, 0.7f * h, s * 0.05f, color);
                break;
            case VectorShape.Restart:
                Restart(f, color);
                break;
            case VectorShape.Home:
                Polygon(f, color, U(0f, 0.46f), U(0.48f, 0.02f), U(-0.48f, 0.02f));
                Rect(f, 0.24f * w, 0.3f * h, 0.1f * w, 0.2f * h, 0f, color);
                Rect(f, 0f, -0.2f * h, 0.62f * w, 0.46f * h, s * 0.03f, color);
                break;
            case VectorShape.Gear:
                Gear(f, color);
                break;
            case VectorShape.Lock:
                // The shackle is the upper half of a ring. In a square box the middle of its band
                // lies at 0.22 - 0.045 = 0.175 of the width, which is where the two short uprights
                // stand to carry it down into the body.
                RingArc(f, 0f, 0.1f * h, 0.22f * w, 0.26f * h, s * 0.09f, 0f, 180f, color);
                Rect(f, -0.175f * w, 0.06f * h, s * 0.09f, 0.1f * h, 0f, color);
                Rect(f, 0.175f * w, 0.06f * h, s * 0.09f, 0.1f * h, 0f, color);
                Rect(f, 0f, -0.2f * h, 0.64f * w, 0.5f * h, s * 0.08f, color);
                break;
            case VectorShape.Coin:
                Ellipse(f, 0f, 0f, 0.5f * w, 0.5f * h, color);
                RingArc(f, 0f, 0f, 0.36f * w, 0.36f * h, s * 0.07f, 0f, 360f, color.Shade(0.82f));
                break;
            case VectorShape.Speaker:
            case VectorShape.SpeakerMuted:
                Speaker(f, shape == VectorShape.SpeakerMuted, color);
                break;
            case VectorShape.MusicNote:
                Ellipse(f, -0.12f * w, -0.3f * h, 0.17f * s, 0.13f * s, color);
                Stroke(f, U(0.03f, -0.3f), U(0.03f, 0.4f), s * 0.08f, color, roundCaps: false);
                Stroke(f, U(0.03f, 0.38f), U(0.28f, 0.2f), s * 0.1f, color);
                break;
            case VectorShape.Cart:
                Stroke(f, U(-0.46f, 0.38f), U(-0.34f, 0.26f), s * 0.08f, color);
                Polygon(f, color, U(-0.36f, 0.28f), U(0.44f, 0.28f), U(0.32f, -0.12f), U(-0.26f, -0.12f));
                // The wheels take both radii from the shorter side, so they stay round when the
                // box is stretched.
                Ellipse(f, -0.18f * w, -0.3f * h, 0.09f * s, 0.09f * s, color);
                Ellipse(f, 0.24f * w, -0.3f * h, 0.09f * s, 0.09f * s, color);
                break;
            case VectorShape.Trophy:
                Polygon(f, color, U(-0.3f, 0.44f), U(0.3f, 0.44f), U(0.24f, 0.06f), U(0.1f, -0.06f), U(-0.1f, -0.06f), U(-0.24f, 0.06f));
                RingArc(f, -0.3f * w, 0.24f * h, 0.14f * s, 0.14f * s, s * 0.06f, 90f, 270f, color);
                RingArc(f, 0.3f * w, 0.24f * h, 0.14f * s, 0.14f * s, s * 0.06f, -90f, 90f, color);
                Rect(f, 0f, -0.18f * h, 0.1f * w, 0.24f * h, 0f, color);
                Rect(f, 0f, -0.38f * h, 0.46f * w, 0.12f * h, s * 0.03f, color);
                break;
            case VectorShape.Bolt:
                // The zigzag is split into two triangles and a slanted middle piece. Each is
                // convex, so Polygon can fill it from the average of its corners.
                Polygon(f, color, U(0.16f, 0.5f), U(-0.3f, -0.08f), U(0.1f, -0.08f));
                Polygon(f, color, U(-0.16f, -0.5f), U(0.3f, 0.08f), U(-0.1f, 0.08f));
                Polygon(f, color, U(-0.1f, 0.08f), U(0.3f, 0.08f), U(0.1f, -0.08f), U(-0.3f, -0.08f));
                break;
            case VectorShape.Drop:
                Ellipse(f, 0f, -0.16f * h, 0.32f * w, 0.32f * h, color);
                // The base corners lie just inside the ellipse's edge: (0.29 / 0.32)² + (0.13 /
                // 0.32)² is about 0.99. The straight sides therefore run into the round part
                // without a step.
                Polygon(f, color, U(0f, 0.5f), U(0.29f, -0.03f), U(-0.29f, -0.03f));
                break;
            case VectorShape.Leaf:
                // Length and width both come from the shorter side, so the blade keeps its
                // proportions and its 45 degree lean in any box; only its small offset and the
                // stem follow the box.
                Lens(f.Offset(0.04f * w, 0.04f * h, 45f), 0.62f * s, 0.3f * s, color);
                Stroke(f, U(-0.42f, -0.42f), U(-0.12f, -0.12f), s * 0.06f, color);
                break;
            case VectorShape.Moon:
                Crescent(f, color);
                break;
            case VectorShape.Sun:
                Ellipse(f, 0f, 0f, 0.27f * w, 0.27f * h, color);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    var (c, sn) = (MathF.Cos(a), MathF.Sin(a));
                    Stroke(f, U(0.36f * c, 0.36f * sn), U(0.47f * c, 0.47f * sn), s * 0.07f, color);
                }

                break;
            case VectorShape.Spikes:
                Spikes(f, color);
                break;
            case VectorShape.Shield:
                Shield(f, color);
                break;
            case VectorShape.Frame:
                Frame(f, w, h, cornerPx, s * 0.1f, color);
                break;
            case VectorShape.Bulb:
                Bulb(f, color);
                break;
            case VectorShape.Undo:
                Undo(f, color);
                break;
            default:
                // A shape without a case of its own still shows, as a rectangle with the given
                // corners.
                Rect(f, 0f, 0f, w, h, cornerPx, color);
                break;
        }
    }

    /// <summary>A rectangle block with a darker lip along its bottom and a soft highlight along its top.</summary>
    public void DrawBevelled(VectorShape shape, in ShapeFrame f, float w, float h, float cornerPx, Color color)
    {
        if (h < 18f)
        {
            // Too small for a lip and a highlight to show.
            Draw(shape, f, w, h, cornerPx, color);
            return;
        }

        // The full shape is drawn dark, then a face shorter by the lip is drawn over it, moved up
        // by half the lip so that the top edges meet. At h = 100 the lip is 9: the face is 91
        // high, centred 4.5 up, and runs from 50 down to -41, leaving 9 px dark below.
        var lip = h * 0.09f;
        Draw(shape, f, w, h, cornerPx, color.Shade(0.72f));
        Draw(shape, f.Offset(0f, lip * 0.5f), w, h - lip, cornerPx, color);
        var band = (h - lip) * 0.34f;
        // Keeps the highlight clear of the rounded corners, and at least 8% of the width from each
        // side.
        var inset = MathF.Max(cornerPx * 0.6f, w * 0.08f);
        // Puts the band's top edge 0.06 h below the block's top: at h = 100 the band is about 31
        // high and centred about 28.5 up, so it starts at 44. Its alpha follows the block's, so
        // both fade together. If the insets leave no width, Draw skips it.
        Draw(VectorShape.RoundedRectangle, f.Offset(0f, ((h - lip) * 0.5f) + (lip * 0.5f) - (h * 0.06f) - (band * 0.5f)), w - (2f * inset), band, band * 0.5f, Color.White.WithAlpha(0.2f * color.A));
    }

    /// <summary>
    /// Maps box fractions to local pixels, y up: in a 200 × 100 box U(0.25, -0.5) is (50, -50), on
    /// the bottom edge.
    /// </summary>
    private Vector2 U(float x, float y) => new(x * _w, y * _h);

    /// <summary>A (rounded) rectangle centred at a local point; Raylib's own call when nothing is turned.</summary>
    public void Rect(in ShapeFrame f, float cx, float cy, float w, float h, float radius, Color color)
    {
        var rc = color.ToRaylib();
        // A larger radius would make the corner arcs cross. At half the shorter side the ends
        // become half circles, which is how Capsule gets its form.
        radius = MathF.Min(radius, 0.5f * MathF.Min(w, h));
        if (f.IsAxisAligned)
        {
            // A mirrored frame can come this way too: a rectangle looks the same mirrored, so only
            // its centre has to be placed. Raylib wants the top left corner, with y down.
            var centre = f.Place(cx, cy);
            var rect = new Rectangle(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
            if (radius <= 0.5f)
            {
                RaylibDraw.RectangleRec(rect, rc);
            }
            else
            {
                // Raylib takes the radius as a share of half the shorter side: a radius of 5 on a
                // 40 × 20 rectangle gives 2 × 5 / 20 = 0.5.
                RaylibDraw.RectangleRounded(rect, 2f * radius / MathF.Min(w, h), CornerSegments(radius), rc);
            }

            return;
        }

        var n = 0;
        if (radius <= 0.5f)
        {
            _local[n++] = new Vector2(cx + (w * 0.5f), cy + (h * 0.5f));
            _local[n++] = new Vector2(cx - (w * 0.5f), cy + (h * 0.5f));
            _local[n++] = new Vector2(cx - (w * 0.5f), cy - (h * 0.5f));
            _local[n++] = new Vector2(cx + (w * 0.5f), cy - (h * 0.5f));
        }
        else
        {
            var segments = CornerSegments(radius);
            // The corner circles' centres lie this far from the middle. The corners are walked
            // counter-clockwise from the top right, each a quarter turn starting where the last
            // one ended, and the fan joins them with the straight sides.
            var ix = (w * 0.5f) - radius;
            var iy = (h * 0.5f) - radius;
            for (var corner = 0; corner < 4; corner++)
            {
                var ox = corner is 0 or 3 ? ix : -ix;
                var oy = corner is 0 or 1 ? iy : -iy;
                for (var i = 0; i <= segments; i++)
                {
                    var a = (corner * MathF.PI * 0.5f) + (i * MathF.PI * 0.5f / segments);
                    _local[n++] = new Vector2(cx + ox + (radius * MathF.Cos(a)), cy + oy + (radius * MathF.Sin(a)));
                }
            }
        }

        FillFan(f, n, new Vector2(cx, cy), rc);
    }

    /// <summary>
    /// Radii within a hundredth of a pixel on an unturned frame go to Raylib as a full circle
    /// sector; other ellipses are sampled here, without repeating the first point, since FillFan
    /// closes the outline.
    /// </summary>
    public void Ellipse(in ShapeFrame f, float cx, float cy, float rx, float ry, Color color)
    {
        var rc = color.ToRaylib();
        var r = MathF.Max(rx, ry);
        var segments = CircleSegments(r);
        if (f.IsAxisAligned && MathF.Abs(rx - ry) < 0.01f)
        {
            RaylibDraw.CircleSector(f.Place(cx, cy), rx, 0f, 360f, segments, rc);
            return;
        }

        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            _local[i] = new Vector2(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }

        FillFan(f, segments, new Vector2(cx, cy), rc);
    }

    /// <summary>A band of <paramref name="thickness"/> inside the ellipse's edge, from one angle to another (degrees, counter-clockwise from +x).</summary>
    public void RingArc(in ShapeFrame f, float cx, float cy, float rx, float ry, float thickness, float fromDegrees, float toDegrees, Color color)
    {
        var span = (toDegrees - fromDegrees) * (MathF.PI / 180f);
        // The arc gets its share of a full circle's segments, but at least four so that short arcs
        // still bend. A radius of 25 has 28 for the whole circle, so a half ring gets about 14.
        var segments = Math.Max(4, (int)(CircleSegments(MathF.Max(rx, ry)) * MathF.Abs(span) / MathF.Tau));
        // Each step writes two points and there is one step more than segments, so 255 segments
        // fill exactly the 512 places.
        segments = Math.Min(segments, (MaxPoints / 2) - 1);
        var n = 0;
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees * MathF.PI / 180f) + (span * i / segments);
            var (c, s) = (MathF.Cos(a), MathF.Sin(a));
            // Outer and inner points alternate, which is the order a triangle strip needs. The
            // thickness is taken off both radii, so rx and ry are the outer edge.
            _local[n++] = new Vector2(cx + (rx * c), cy + (ry * s));
            _local[n++] = new Vector2(cx + ((rx - thickness) * c), cy + ((ry - thickness) * s));
        }

        FillStrip(f, n, color.ToRaylib());
    }

    /// <summary>A line from a to b (local points) of the given thickness, with round ends unless asked otherwise.</summary>
    public void Stroke(in ShapeFrame f, Vector2 a, Vector2 b, float thickness, Color color, bool roundCaps = true)
    {
        var d = b - a;
        var length = d.Length();
        // A line without length has no direction, and the division below would fail to give one.
        // Nothing is drawn then, not even the round ends.
        if (length < 1e-4f)
        {
            return;
        }

        // The normal, scaled to half the thickness: the four corners lie this far to either side
        // of the line.
        var n = new Vector2(-d.Y, d.X) * (0.5f * thickness / length);
        var rc = color.ToRaylib();
        _local[0] = a + n;
        _local[1] = b + n;
        _local[2] = b - n;
        _local[3] = a - n;
        FillFan(f, 4, (a + b) * 0.5f, rc);
        if (roundCaps)
        {
            // The caps reach half the thickness beyond a and b, so a stroke is longer than its end
            // points by one thickness. They come after the body because they may overwrite _local.
            Ellipse(f, a.X, a.Y, thickness * 0.5f, thickness * 0.5f, color);
            Ellipse(f, b.X, b.Y, thickness * 0.5f, thickness * 0.5f, color);
        }
    }

    /// <summary>
    /// Fills the corners as a fan round their average, so each edge must be in plain view from that
    /// point; convex outlines always qualify. An outline with a deep notch has to be split, or
    /// given its own centre through FillFan. At least one point is needed for the average.
    /// </summary>
    private void Polygon(in ShapeFrame f, Color color, params ReadOnlySpan<Vector2> points)
    {
        var centre = Vector2.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            _local[i] = points[i];
            centre += points[i];
        }

        FillFan(f, points.Length, centre / points.Length, color.ToRaylib());
    }

    /// <summary>
    /// Spreads the corners evenly by angle, the first at startDegrees from +x, and scales the two
    /// axes apart, so in a box that is not square the sides differ in length.
    /// </summary>
    private void RegularPolygon(in ShapeFrame f, float cx, float cy, float rx, float ry, int sides, float startDegrees, Color color)
    {
        for (var i = 0; i < sides; i++)
        {
            var a = (startDegrees * MathF.PI / 180f) + (i * MathF.Tau / sides);
            _local[i] = new Vector2(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }

        FillFan(f, sides, new Vector2(cx, cy), color.ToRaylib());
    }

    private void Star(in ShapeFrame f, Color color)
    {
        // Five points, one up; lowered a little so the star sits in the middle of its box.
        var shift = -0.045f * _h;
        // Even steps are tips, odd ones the notches between them, 36 degrees apart. With the shift
        // the top tip is at 0.475 of the height and the two lowest at about -0.466, nearly equal.
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? 0.52f : 0.22f;
            _local[i] = new Vector2(r * _w * MathF.Cos(a), shift + (r * _h * MathF.Sin(a)));
        }

        FillFan(f, 10, new Vector2(0f, shift), color.ToRaylib());
    }

    private void Heart(in ShapeFrame f, Color color)
    {
        for (var i = 0; i < HeartOutline.Length; i++)
        {
            _local[i] = new Vector2(HeartOutline[i].X * _w, HeartOutline[i].Y * _h);
        }

        // The fan's centre lies below the middle, well under the notch between the lobes, which is
        // about 0.26 of the height above it, so the triangles can reach both lobes.
        FillFan(f, HeartOutline.Length, new Vector2(0f, -0.08f * _h), color.ToRaylib());
    }

    /// <summary>
    /// Draws an arrow along +x in a frame turned by the given angle, so one drawing serves all four
    /// directions. The exact comparison with 90 and 270 below relies on callers passing those very
    /// numbers.
    /// </summary>
    private void Arrow(in ShapeFrame f, float degrees, Color color)
    {
        var g = f.Offset(0f, 0f, degrees);
        // Turned a quarter, the box's sides swap.
        var (w, h) = degrees is 90f or 270f ? (_h, _w) : (_w, _h);
        var s = MathF.Min(w, h);
        // The shaft runs a little into the head, whose base is at x = 0, so no seam shows. It must
        // come before the head's points are written, because Stroke uses _local too.
        Stroke(g, new Vector2(-0.38f * w, 0f), new Vector2(0.05f * w, 0f), s * 0.18f, color);
        _local[0] = new Vector2(0.44f * w, 0f);
        _local[1] = new Vector2(0f, 0.36f * h);
        _local[2] = new Vector2(0f, -0.36f * h);
        FillFan(g, 3, new Vector2(0.15f * w, 0f), color.ToRaylib());
    }

    private void Restart(in ShapeFrame f, Color color)
    {
        var r = 0.36f;
        RingArc(f, 0f, 0f, r * _w, r * _h, _s * 0.13f, 60f, 340f, color);
        var a = 60f * MathF.PI / 180f;
        // 0.065 is half of the band's 0.13, so in a square box this is the middle of the band at
        // its 60 degree end, and the head's base is laid across it.
        var tip = new Vector2((r - 0.065f) * _w * MathF.Cos(a), (r - 0.065f) * _h * MathF.Sin(a));
        var along = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var across = new Vector2(MathF.Cos(a), MathF.Sin(a));
        Polygon(f, color, tip + (across * 0.17f * _s), tip - (across * 0.17f * _s), tip - (along * 0.2f * _s));
    }

    /// <summary>
    /// Each tooth is a small rectangle centred on the ring's outer edge and turned to face
    /// outwards. In a square box the teeth span 0.26 to 0.46 from the centre and the ring 0.16 to
    /// 0.36, so they overlap, and the hole stays open.
    /// </summary>
    private void Gear(in ShapeFrame f, Color color)
    {
        for (var i = 0; i < 8; i++)
        {
            var tooth = f.Offset(0.36f * _w * MathF.Cos(i * MathF.PI / 4f), 0.36f * _h * MathF.Sin(i * MathF.PI / 4f), i * 45f);
            Rect(tooth, 0f, 0f, _s * 0.2f, _s * 0.18f, _s * 0.03f, color);
        }

        RingArc(f, 0f, 0f, 0.36f * _w, 0.36f * _h, _s * 0.2f, 0f, 360f, color);
    }

    private void Speaker(in ShapeFrame f, bool muted, Color color)
    {
        // The muted speaker sits further left to make room for the cross. Box, cone and waves are
        // all placed from dx, so they move together; the cone starts 0.01 inside the box to hide
        // the seam.
        var dx = muted ? -0.1f : -0.06f;
        Rect(f, (dx - 0.24f) * _w, 0f, 0.16f * _w, 0.3f * _h, _s * 0.02f, color);
        Polygon(f, color, U(dx - 0.17f, 0.15f), U(dx + 0.08f, 0.38f), U(dx + 0.08f, -0.38f), U(dx - 0.17f, -0.15f));
        if (muted)
        {
            Stroke(f, U(0.16f, 0.14f), U(0.42f, -0.14f), _s * 0.08f, color);
            Stroke(f, U(0.16f, -0.14f), U(0.42f, 0.14f), _s * 0.08f, color);
            return;
        }

        RingArc(f, (dx + 0.08f) * _w, 0f, 0.2f * _w, 0.2f * _h, _s * 0.07f, -50f, 50f, color);
        RingArc(f, (dx + 0.08f) * _w, 0f, 0.36f * _w, 0.36f * _h, _s * 0.07f, -50f, 50f, color);
    }

    /// <summary>A pointed oval (a leaf's blade) of the given length and width along the frame's x axis.</summary>
    private void Lens(in ShapeFrame f, float length, float width, Color color)
    {
        const int steps = 24;
        var n = 0;
        // The first pass follows the upper edge from left to right, the second the lower edge
        // back. Each stops one step short of its end, because the other begins there, so both tips
        // appear once: 48 points.
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < steps; i++)
            {
                var t = (float)i / steps;
                var x = (side == 0 ? -0.5f + t : 0.5f - t) * length;
                var y = MathF.Sin(t * MathF.PI) * 0.5f * width * (side == 0 ? 1f : -1f);
                _local[n++] = new Vector2(x, y);
            }
        }

        FillFan(f, n, Vector2.Zero, color.ToRaylib());
    }

    private void Crescent(in ShapeFrame f, Color color)
    {
        // The outer disc minus a disc shifted up and right: both arcs run between the two crossing points,
        // so a strip between them fills the crescent.
        const float outer = 0.46f;
        const float inner = 0.38f;
        var c2 = new Vector2(0.2f, 0.12f);
        var d = c2.Length();
        // Distance from the outer centre, towards the inner one, to the line through the two
        // crossing points. Here d is about 0.233 and this about 0.261, which puts the crossings
        // about 55 degrees to either side of the shift's direction.
        var along = ((outer * outer) - (inner * inner) + (d * d)) / (2f * d);
        var baseAngle = MathF.Atan2(c2.Y, c2.X);
        var half = MathF.Acos(Math.Clamp(along / outer, -1f, 1f));
        var outerFrom = baseAngle + half;
        // The full turn makes the outer arc go the long way round, from about 86 to 335 degrees,
        // on the side away from the cut.
        var outerTo = baseAngle - half + MathF.Tau;
        var p1 = new Vector2(outer * MathF.Cos(outerFrom), outer * MathF.Sin(outerFrom));
        var p2 = new Vector2(outer * MathF.Cos(outerTo), outer * MathF.Sin(outerTo));
        var innerFrom = MathF.Atan2(p1.Y - c2.Y, p1.X - c2.X);
        var innerTo = MathF.Atan2(p2.Y - c2.Y, p2.X - c2.X);
        // Atan2 gives about 117 degrees for the start and -55 for the end. Adding a turn makes it
        // 305, so the inner arc runs the same way round as the outer and the strip does not twist.
        if (innerTo < innerFrom)
        {
            innerTo += MathF.Tau;
        }

        const int steps = 40;
        var n = 0;
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            var ao = outerFrom + ((outerTo - outerFrom) * t);
            var ai = innerFrom + ((innerTo - innerFrom) * t);
            // The arcs are worked out in box fractions and scaled only here, so the crescent
            // stretches with the box and the crossing points still meet.
            _local[n++] = U(outer * MathF.Cos(ao), outer * MathF.Sin(ao));
            _local[n++] = U(c2.X + (inner * MathF.Cos(ai)), c2.Y + (inner * MathF.Sin(ai)));
        }

        FillStrip(f, n, color.ToRaylib());
    }

    private void Spikes(in ShapeFrame f, Color color)
    {
        // Picks the number of spikes that makes each about 0.7 as wide as it is high, then
        // stretches them to fill the width exactly: 100 × 20 gives 100 / 14, so 7 spikes of about
        // 14.3 px.
        var count = Math.Clamp((int)MathF.Round(_w / (_h * 0.7f)), 1, 64);
        var width = _w / count;
        for (var i = 0; i < count; i++)
        {
            var left = (-0.5f * _w) + (i * width);
            _local[0] = new Vector2(left, -0.5f * _h);
            _local[1] = new Vector2(left + width, -0.5f * _h);
            _local[2] = new Vector2(left + (width * 0.5f), 0.5f * _h);
            FillFan(f, 3, new Vector2(left + (width * 0.5f), -0.2f * _h), color.ToRaylib());
        }
    }

    private void Shield(in ShapeFrame f, Color color)
    {
        var n = 0;
        _local[n++] = U(-0.42f, 0.44f);
        _local[n++] = U(0f, 0.5f);
        _local[n++] = U(0.42f, 0.44f);
        _local[n++] = U(0.42f, 0.06f);
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            // A quadratic curve from the right shoulder down to the point.
            var p = ((1 - t) * (1 - t) * new Vector2(0.42f, 0.06f)) + (2 * (1 - t) * t * new Vector2(0.38f, -0.3f)) + (t * t * new Vector2(0f, -0.5f));
            _local[n++] = U(p.X, p.Y);
        }

        // The left curve is the right one mirrored, walked upwards from the point. It leaves out t
        // = 1, which the first loop has added, and t = 0, the left shoulder, which is added after
        // it.
        for (var i = 1; i < steps; i++)
        {
            var t = 1f - ((float)i / steps);
            var p = ((1 - t) * (1 - t) * new Vector2(-0.42f, 0.06f)) + (2 * (1 - t) * t * new Vector2(-0.38f, -0.3f)) + (t * t * new Vector2(0f, -0.5f));
            _local[n++] = U(p.X, p.Y);
        }

        _local[n++] = U(-0.42f, 0.06f);
        FillFan(f, n, U(0f, 0.05f), color.ToRaylib());
    }

    /// <summary>The band of <paramref name="thickness"/> inside a rounded rectangle's edge, as one strip round it.</summary>
    private void Frame(in ShapeFrame f, float w, float h, float radius, float thickness, Color color)
    {
        var outer = Math.Clamp(radius, 0f, 0.5f * MathF.Min(w, h));
        // A corner rounder than the band is thick keeps both arcs on one centre; otherwise the
        // inner corner is sharp. In a 100 px square with a band of 10, radius 16 gives an inner
        // radius of 6, both centred 34 from the middle; radius 4 gives 0, with the inner corner at
        // 40.
        var inner = MathF.Max(0f, outer - thickness);
        var segments = CornerSegments(outer);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = corner is 0 or 3 ? 1f : -1f;
            var sy = corner is 0 or 1 ? 1f : -1f;
            var oc = new Vector2(sx * ((w * 0.5f) - outer), sy * ((h * 0.5f) - outer));
            var ic = new Vector2(sx * ((w * 0.5f) - thickness - inner), sy * ((h * 0.5f) - thickness - inner));
            for (var i = 0; i <= segments; i++)
            {
                var a = (corner * MathF.PI * 0.5f) + (i * MathF.PI * 0.5f / segments);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                _local[n++] = oc + (d * outer);
                _local[n++] = ic + (d * inner);
            }
        }

        // Repeats the first pair, so the strip also covers the last side and the band closes.
        _local[n++] = _local[0];
        _local[n++] = _local[1];
        FillStrip(f, n, color.ToRaylib());
    }

    private void Bulb(in ShapeFrame f, Color color)
    {
        Ellipse(f, 0f, 0.08f * _h, 0.27f * _w, 0.27f * _h, color);
        Polygon(f, color, U(-0.17f, -0.06f), U(0.17f, -0.06f), U(0.12f, -0.2f), U(-0.12f, -0.2f));
        Rect(f, 0f, -0.26f * _h, 0.26f * _w, 0.07f * _h, _s * 0.03f, color);
        Rect(f, 0f, -0.36f * _h, 0.18f * _w, 0.07f * _h, _s * 0.03f, color);
        // Three rays at 50, 90 and 130 degrees, measured from the glass's centre at 0.08 of the
        // height and starting a little outside its edge.
        for (var i = 0; i < 3; i++)
        {
            var a = (50f + (i * 40f)) * MathF.PI / 180f;
            var (c, sn) = (MathF.Cos(a), MathF.Sin(a));
            Stroke(f, U(0.34f * c, 0.08f + (0.33f * sn)), U(0.43f * c, 0.08f + (0.41f * sn)), _s * 0.06f, color);
        }
    }

    private void Undo(in ShapeFrame f, Color color)
    {
        var thickness = _s * 0.13f;
        var r = 0.3f;
        // The middle of the band where it meets the straight lines, at the top and mirrored at the
        // bottom. In a 100 px square it is 30 - 6.5 = 23.5, so lines of the same thickness
        // continue the arc without a step.
        var centreLine = (r * _h) - (thickness * 0.5f);
        RingArc(f, 0.08f * _w, 0f, r * _w, r * _h, thickness, -90f, 90f, color);
        Stroke(f, new Vector2(0.08f * _w, centreLine), new Vector2(-0.14f * _w, centreLine), thickness, color, roundCaps: false);
        Polygon(f, color, new Vector2(-0.44f * _w, centreLine), new Vector2(-0.14f * _w, centreLine + (0.19f * _h)), new Vector2(-0.14f * _w, centreLine - (0.19f * _h)));
        Stroke(f, new Vector2(0.08f * _w, -centreLine), new Vector2(-0.22f * _w, -centreLine), thickness, color);
    }

    /// <summary>
    /// Draws the first count points of _local as triangles round localCentre, repeating the first
    /// point to close the outline. The centre must see the whole edge, or triangles spill outside
    /// the shape.
    /// </summary>
    private void FillFan(in ShapeFrame f, int count, Vector2 localCentre, Raylib_cs.Color color)
    {
        _screen[0] = f.Place(localCentre);
        for (var i = 0; i < count; i++)
        {
            _screen[i + 1] = f.Place(_local[i]);
        }

        _screen[count + 1] = _screen[1];
        // The array keeps points of earlier shapes beyond this count, so the count, not the
        // array's length, says what to draw.
        RaylibDraw.TriangleFan(_screen, count + 2, color);
    }

    /// <summary>
    /// Draws the first count points of _local as a band, where each point forms a triangle with the
    /// two before it. The caller must alternate the two edges, and repeat the first pair itself for
    /// a closed band.
    /// </summary>
    private void FillStrip(in ShapeFrame f, int count, Raylib_cs.Color color)
    {
        for (var i = 0; i < count; i++)
        {
            _screen[i] = f.Place(_local[i]);
        }

        RaylibDraw.TriangleStrip(_screen, count, color);
    }

    // Segments grow with the square root of the radius: the edge never strays a third of a pixel from the true
    // curve, and a small shape costs few vertices (software renderers are bound by them).
    private static int CornerSegments(float radius) => Math.Clamp((int)(MathF.Sqrt(radius) * 1.6f) + 1, 2, 16);

    /// <summary>
    /// Segments for a whole circle: 51 at a radius of 100, never under 12, and 96 from a radius of
    /// 400 upwards.
    /// </summary>
    private static int CircleSegments(float radius) => Math.Clamp((int)(MathF.Sqrt(radius) * 4.5f) + 6, 12, 96);

    private static Vector2[] BuildHeart(int steps)
    {
        // The classic heart curve, scaled into the unit box.
        var points = new Vector2[steps];
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < steps; i++)
        {
            var t = i * MathF.Tau / steps;
            var s = MathF.Sin(t);
            var x = 16f * s * s * s;
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            points[i] = new Vector2(x, y);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }

        for (var i = 0; i < steps; i++)
        {
            // Stretches each axis by its own range, so the heart touches all four sides of the box
            // whatever the curve's proportions. This needs a second pass, as the limits are known
            // only after the first.
            points[i] = new Vector2(((points[i].X - minX) / (maxX - minX)) - 0.5f, ((points[i].Y - minY) / (maxY - minY)) - 0.5f);
        }

        return points;
    }
}
