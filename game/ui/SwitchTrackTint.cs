/*
 * Keeps the Image on its own object coloured to match a boolean setting: OnEnable subscribes Apply
 * and calls it once with the current value, so the track is right before any change arrives.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.SettingsSystem;

namespace Tarn.UI;

/// <summary>Colours a switch's track by its setting: green when on, grey when off.</summary>
public class SwitchTrackTint : Component
{
    public SettingsValue? value;
    public Color onColor = Color.FromHex("#3FD98A");
    public Color offColor = Color.FromHex("#B8BDC9");

    private Image? _image;

    protected override void OnEnable()
    {
        _image = GetComponent<Image>();
        if (value is null)
        {
            return;
        }

        value.OnValueChanged += Apply;
        Apply(value.Value);
    }

    protected override void OnDisable()
    {
        if (value is not null)
        {
            // Pairs with OnEnable; without it, each re-enable would leave one more Apply
            // subscribed.
            value.OnValueChanged -= Apply;
        }
    }

    private void Apply(bool on)
    {
        if (_image is not null)
        {
            _image.Color = on ? onColor : offColor;
        }
    }
}
