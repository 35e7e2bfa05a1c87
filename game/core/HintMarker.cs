using System.Numerics;
using Engine.Scenes;
using Engine.Time;
using Tarn.Model;

namespace Tarn.Core;

/// <summary>
/// Shows a hint's move on the board: a pulsing outline round each of its two tiles and an arrow between them
/// pointing the way to drag. Hidden, it costs nothing: the object is put away.
/// </summary>
public class HintMarker : Component
{
    public Transform? fromOutline;
    public Transform? toOutline;
    public Transform? arrow;

    /// <summary>Seconds of one pulse.</summary>
    public float pulsePeriod = 0.8f;

    /// <summary>How much the outlines grow at the pulse's height.</summary>
    public float pulseGrowth = 0.1f;

    /// <summary>How far the arrow nudges towards the neighbour at the pulse's height, in world units.</summary>
    public float arrowNudge = 0.1f;

    private Vector3 _arrowAt;
    private Vector3 _along;
    private float _time;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Marks the swap of the tile centred at <paramref name="from"/> with its neighbour in <paramref name="direction"/>.</summary>
    public void Show(Vector3 from, Vector3 to, Direction direction)
    {
        if (fromOutline is not null)
        {
            fromOutline.Position = from;
        }

        if (toOutline is not null)
        {
            toOutline.Position = to;
        }

        _arrowAt = (from + to) / 2f;
        _along = Vector3.Normalize(to - from);
        if (arrow is not null)
        {
            arrow.Position = _arrowAt;
            arrow.LocalEulerAngles = new Vector3(0f, 0f, direction switch
            {
                Direction.Up => 90f,
                Direction.Left => 180f,
                Direction.Down => 270f,
                _ => 0f,
            });
        }

        _time = 0f;
        Pulse();
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        _time += Clock.UnscaledDeltaTime;
        Pulse();
    }

    private void Pulse()
    {
        var period = pulsePeriod > 0f ? pulsePeriod : 1f;
        var wave = 0.5f - (0.5f * MathF.Cos(_time * MathF.Tau / period));
        var size = 1f + (pulseGrowth * wave);
        if (fromOutline is not null)
        {
            fromOutline.LocalScale = new Vector3(size, size, 1f);
        }

        if (toOutline is not null)
        {
            toOutline.LocalScale = new Vector3(size, size, 1f);
        }

        if (arrow is not null)
        {
            arrow.Position = _arrowAt + (_along * (arrowNudge * wave));
        }
    }
}
