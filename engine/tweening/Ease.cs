namespace Engine.Tweening;

/// <summary>The easing curves a tween can follow; every curve starts at 0 and ends at 1 (see <see cref="EaseFunctions"/>).</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,

    /// <summary>Pulls back below 0 before heading for the end (overshoot 1.70158).</summary>
    InBack,

    /// <summary>Overshoots above 1, then settles on the end (overshoot 1.70158).</summary>
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Goes start, end, start, end, start, end in five even legs, finishing on the end.</summary>
    Flash,

    /// <summary>The flashes of <see cref="Flash"/>, slow at first and quickening.</summary>
    InFlash,

    /// <summary>The flashes of <see cref="Flash"/>, quick at first and slowing down.</summary>
    OutFlash,

    /// <summary>The flashes of <see cref="Flash"/>, slow at both ends and quick in the middle.</summary>
    InOutFlash,
}
