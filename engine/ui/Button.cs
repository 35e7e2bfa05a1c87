using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A clickable element: a press and release over it calls the <see cref="OnClick"/> listeners. While pressed
/// (and for <see cref="FadeDuration"/> after, so even the quickest tap shows) its target graphic is tinted with
/// <see cref="PressedColor"/> and the button is drawn at <see cref="PressedScale"/>; when it is not interactable
/// (itself or through a canvas group above) it shows <see cref="DisabledColor"/> and ignores the pointer.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;
    private float _pressVisual;

    /// <summary>Called on every click while the button is interactable.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>The button's own switch; a canvas group above can disable it too (see <see cref="IsInteractable"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; the graphic on the button's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved && IsLive && GameObject.GetComponent<Graphic>() is { } own)
            {
                SetTarget(own);
            }

            return _targetGraphic;
        }
        set => SetTarget(value);
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn size while pressed, relative to normal, about the button's centre (1 for none). Hits are not affected.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Unscaled seconds the pressed look takes to fade back after release.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>The pointer went down on the button and has not come up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => IsInteractable() ? Color.Lerp(NormalColor, PressedColor, _pressVisual) : DisabledColor;

    /// <summary>The scale the button is drawn at now.</summary>
    public float CurrentScale => 1f + ((PressedScale - 1f) * _pressVisual);

    /// <summary>Enabled, active, its own switch on and every canvas group above interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPressed = true;
        _pressVisual = 1f;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <summary>Presses the button as a click would (the keyboard's Enter): its press flash and its listeners, if interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            _pressVisual = 1f;
            OnClick.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected override void OnEnable()
    {
        _ = TargetGraphic;
    }

    protected override void Update()
    {
        if (IsPressed || _pressVisual <= 0f)
        {
            return;
        }

        var dt = GameObject.Host.Clock.UnscaledDeltaTime;
        _pressVisual = FadeDuration <= 0f ? 0f : MathF.Max(0f, _pressVisual - (dt / FadeDuration));
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        _pressVisual = 0f;
    }

    private void SetTarget(Graphic? graphic)
    {
        if (_targetGraphic is not null && _targetGraphic.TintedBy == this)
        {
            _targetGraphic.TintedBy = null;
        }

        _targetGraphic = graphic;
        _targetResolved = true;
        if (graphic is not null)
        {
            graphic.TintedBy = this;
        }
    }
}
