/*
 * Keeps a sliding knob and a settings asset in step. Clicks and drags change only the asset; its
 * OnValueChanged event then leads to SetValue, which updates Value and slides the knob, so a
 * change made elsewhere moves it too. The stored value is loaded on enable and saved on disable,
 * and without an asset input is ignored.
 */
using Engine.Tweening;
using Engine.UI;
using Kestrel.SoundSystem;

namespace Kestrel.SettingsSystem;

/// <summary>A sliding switch bound to one settings value: toggled by a click or by a horizontal drag of more than 50 pixels.</summary>
public class SwitcherSettingsValue : Switcher, IDragHandler
{
    public SettingsValue? settingsValue;
    public RectTransform? checkmark;
    public RectTransform? offPoint;
    public RectTransform? onPoint;

    protected override void OnEnable()
    {
        if (settingsValue is null)
        {
            return;
        }

        // Loaded before subscribing, so this load starts no slide here; the knob is put straight
        // on its end point below.
        settingsValue.Setup();
        settingsValue.OnValueChanged += OnSettingsValueChanged;
        Value = settingsValue.Value;
        var mark = Value ? onPoint : offPoint;
        if (checkmark is not null && mark is not null)
        {
            checkmark.AnchoredPosition = mark.AnchoredPosition;
        }
    }

    protected override void OnDisable()
    {
        if (settingsValue is null)
        {
            return;
        }

        settingsValue.OnValueChanged -= OnSettingsValueChanged;
        settingsValue.Save();
    }

    private void OnSettingsValueChanged(bool value) => SetValue(settingsValue!.Value);

    public override void SetValue(bool value)
    {
        Value = value;
        var mark = value ? onPoint : offPoint;
        if (checkmark is null || mark is null)
        {
            return;
        }

        var knob = checkmark;
        Tween.To(() => knob.AnchoredPosition, p => knob.AnchoredPosition = p, mark.AnchoredPosition, 0.2f, knob).SetUnscaled();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (settingsValue is null)
        {
            return;
        }

        settingsValue.SetValue(!settingsValue.Value);
        SoundManager.Instance?.Click();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (settingsValue is null)
        {
            return;
        }

        // A positive d means a move to the left: pressed at 200 and now at 140 gives 60, which
        // turns the switch off. Exactly 50 does nothing.
        var d = eventData.PressPosition.X - eventData.Position.X;
        if (MathF.Abs(d) <= 50f)
        {
            return;
        }

        // Setting the asset updates Value through the event, so further drag events in the same
        // direction do not set it again.
        if (Value && d > 0f)
        {
            settingsValue.SetValue(false);
        }
        else if (!Value && d < 0f)
        {
            settingsValue.SetValue(true);
        }
    }
}
