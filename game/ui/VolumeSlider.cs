using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Kestrel.SoundSystem;

namespace Tarn.UI;

/// <summary>
/// A volume slider of the settings: pressed or dragged along its track it sets the effects' or the music's volume
/// (0 at the left end, full at the right); Enter on it, as a button, steps it up a quarter, from full back to 0.
/// </summary>
public class VolumeSlider : Component, IPointerDownHandler, IDragHandler, IPointerClickHandler
{
    public bool music;
    public RectTransform? track;
    public Image? fill;
    public RectTransform? knob;
    public Button? button;

    private SoundManager? _sound;

    public float Value => music ? _sound?.MusicVolume ?? 1f : _sound?.EffectsVolume ?? 1f;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        SetFromPointer(eventData.Position);
    }

    // Taken so the button under it, there for the keys, does not step the volume on a pointer's click too.
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>Sets the volume this slider shows, 0 to 1.</summary>
    public void Set(float volume)
    {
        _sound ??= SoundManager.Instance;
        if (music)
        {
            _sound?.SetMusicVolume(volume);
        }
        else
        {
            _sound?.SetEffectsVolume(volume);
        }

        Show();
    }

    protected override void OnEnable()
    {
        _sound = SoundManager.Instance;
        button?.OnClick.AddListener(Step);
        Show();
    }

    protected override void OnDisable() => button?.OnClick.RemoveListener(Step);

    private void Step() => Set(Value >= 0.999f ? 0f : MathF.Min(1f, (MathF.Floor((Value * 4f) + 0.001f) + 1f) / 4f));

    private void SetFromPointer(Vector2 yUp)
    {
        if (track is null)
        {
            return;
        }

        // The event's position has y up; the track reads window pixels with y down.
        var screen = new Vector2(yUp.X, Input.ScreenSize.Y - yUp.Y);
        if (track.ScreenToLocalPoint(screen, out var local))
        {
            var rect = track.Rect;
            Set(rect.Width <= 0f ? 1f : (local.X - rect.XMin) / rect.Width);
        }
    }

    private void Show()
    {
        var value = Value;
        if (fill is not null)
        {
            fill.FillAmount = value;
        }

        if (knob is not null && track is not null)
        {
            // The knob hangs from the track's left end, so its place along the track is the value's share of it.
            knob.AnchoredPosition = new Vector2(track.Rect.Width * value, knob.AnchoredPosition.Y);
        }
    }
}
