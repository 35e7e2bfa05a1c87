using Engine.Mathematics;

namespace Tarn.App.Rendering;

/// <summary>Conversions between the engine's float colours and Raylib's bytes.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(this Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/> (below 1 darker).</summary>
    public static Color Shade(this Color c, float factor) => new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);

    /// <summary>The colour moved towards white by <paramref name="amount"/> (0 to 1).</summary>
    public static Color Tint(this Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
