namespace Engine.Rendering;

/// <summary>
/// A shape drawn by code instead of from a texture, fitted into the rectangle it is drawn in (a circle in a
/// wide rectangle is an ellipse). UI images and world sprites share this list, so a renderer draws both alike.
/// </summary>
public enum VectorShape
{
    /// <summary>The whole rectangle.</summary>
    Rectangle,

    /// <summary>The rectangle with rounded corners (radius from the sprite's corner radius).</summary>
    RoundedRectangle,

    /// <summary>A circle (an ellipse in a rectangle that is not square).</summary>
    Circle,

    /// <summary>A circle outline (a ring whose thickness is the corner radius, or a fifth of the size when that is 0).</summary>
    Ring,

    /// <summary>A square standing on its corner.</summary>
    Diamond,

    /// <summary>A five-pointed star, one point up.</summary>
    Star,

    Heart,

    /// <summary>A triangle pointing up.</summary>
    Triangle,

    /// <summary>A hexagon with flat top and bottom.</summary>
    Hexagon,

    /// <summary>A tick mark.</summary>
    Check,

    /// <summary>An X.</summary>
    Cross,

    /// <summary>A plus sign.</summary>
    Plus,

    /// <summary>A horizontal bar.</summary>
    Minus,

    /// <summary>A rectangle with fully rounded ends (a pill).</summary>
    Capsule,

    ArrowLeft,

    ArrowRight,

    ArrowUp,

    ArrowDown,

    /// <summary>A triangle pointing right.</summary>
    Play,

    /// <summary>Two upright bars.</summary>
    Pause,

    /// <summary>A circular arrow.</summary>
    Restart,

    /// <summary>A house.</summary>
    Home,

    /// <summary>A cog wheel (settings).</summary>
    Gear,

    /// <summary>A padlock.</summary>
    Lock,

    /// <summary>A coin: a disc with an inner ring.</summary>
    Coin,

    /// <summary>A loudspeaker (sound on).</summary>
    Speaker,

    /// <summary>A loudspeaker with a cross (sound off).</summary>
    SpeakerMuted,

    /// <summary>A musical note.</summary>
    MusicNote,

    /// <summary>A shopping cart.</summary>
    Cart,

    Trophy,

    /// <summary>A lightning bolt.</summary>
    Bolt,

    /// <summary>A water drop, point up.</summary>
    Drop,

    Leaf,

    /// <summary>A crescent moon.</summary>
    Moon,

    /// <summary>A disc with rays.</summary>
    Sun,

    /// <summary>A row of upward spikes along the bottom edge.</summary>
    Spikes,

    Shield,

    /// <summary>A rounded rectangle's outline: a band a tenth of the shorter side wide, its corners rounded by the corner radius.</summary>
    Frame,

    /// <summary>A light bulb, lit: a round glass over a screw base.</summary>
    Bulb,

    /// <summary>An arrow that turns back on itself to the left (take back).</summary>
    Undo,
}
