using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Kestrel.UI.Animations;

/// <summary>Makes an element wobble endlessly while it is enabled, for buttons that ask to be pressed.</summary>
public class UIHoverAnimation : Component
{
    public Vector2 strength = new(2f, 2f);
    public int vibrato = 2;

    private RectTransform? _rectTransform;
    private TweenHandle _wobble;

    protected override void Awake() => _rectTransform = Transform as RectTransform;

    protected override void OnEnable()
    {
        if (_rectTransform is null)
        {
            return;
        }

        _wobble = Tween.ShakeRotation(_rectTransform, 0.5f, new Vector3(strength.X, strength.Y, 0f), vibrato, 90f, true)
            .SetLoops(-1, LoopType.Restart)
            .SetUnscaled()
            .Handle;
    }

    protected override void OnDisable()
    {
        if (_rectTransform is not null)
        {
            // Completed, the wobble lands on its rest: stopped mid-swing, every hide and show would tilt it further.
            _wobble.Kill(complete: true);
            Tween.Kill(_rectTransform);
        }
    }
}
