using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;

namespace Tarn.Core;

/// <summary>
/// While the nearest shredder is out of view behind the runner, shows at the left edge of the view, above the
/// runner's head, how far its teeth are from the runner's back; it beats faster as the gap closes. Hidden while the
/// shredder is in view and while no game is on. It is placed after every object's update, so the camera and the
/// shredder have moved.
/// </summary>
public class ShredderMarker : Component
{
    public CameraFollow? follow;

    /// <summary>What is shown and hidden: the marker's looks.</summary>
    public GameObject? look;

    /// <summary>Shows the distance, e.g. "6 m".</summary>
    public WorldText? label;

    /// <summary>How far the marker's centre sits from the view's left edge, in world units at the reference zoom.</summary>
    public float edgeInset = 1.25f;

    /// <summary>How far into the view the teeth must reach for the shredder to count as in view.</summary>
    public float visibleDepth = 0.5f;

    /// <summary>Below this gap the marker beats, faster as it closes.</summary>
    public float pulseDistance = 5f;

    /// <summary>The zoom at which the marker has its own size; it scales with the zoom so it keeps its size on screen.</summary>
    public float referenceSize = 7.2f;

    /// <summary>Distances are shown up to this; beyond it the label reads as this many and more.</summary>
    private const int Farthest = 99;

    private readonly string[] _texts = new string[Farthest + 2];
    private int _shown = -1;
    private float _beat;

    /// <summary>Whether the marker is showing now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The gap from the shredder's teeth to the runner's back, in world units (0 once they touch).</summary>
    public float Distance { get; private set; }

    protected override void Awake()
    {
        // Every label is made once, so the distance changes without allocating.
        for (var i = 0; i <= Farthest; i++)
        {
            _texts[i] = string.Create(CultureInfo.InvariantCulture, $"{i} m");
        }

        _texts[Farthest + 1] = string.Create(CultureInfo.InvariantCulture, $"{Farthest}+ m");
        Show(false);
    }

    // Placed from a routine, which runs after every object's update: the camera and the shredder have both moved.
    protected override void Start() => StartRoutine(Follow());

    private IEnumerator Follow()
    {
        while (true)
        {
            Place();
            yield return null;
        }
    }

    private void Place()
    {
        var camera = follow?.View;
        var runner = follow?.target;
        var shredder = follow?.NearestShredder;
        if (follow is null || camera is null || runner is null || shredder is null || LevelManager.Instance is not { IsLive: true, IsGameOn: true })
        {
            Show(false);
            return;
        }

        var (min, _) = camera.ViewBounds;
        var teeth = follow.ShredderTeethX;
        Distance = MathF.Max(0f, runner.Position.X - RunnerBody.Radius - teeth);
        var inView = teeth >= min.X + visibleDepth;
        Show(!inView);
        if (inView)
        {
            return;
        }

        var scale = camera.OrthographicSize / referenceSize;
        var (clearMin, clearMax) = follow.ClearView;
        var rest = Transform.Parent?.Position ?? Vector3.Zero;
        // Above the runner's head, where it never covers the runner standing at the edge.
        var y = Math.Clamp(runner.Position.Y + RunnerBody.Height + (1.2f * scale), clearMin.Y + scale, MathF.Max(clearMin.Y + scale, clearMax.Y - scale));
        // Just in front of the world's plane, which lies 10 units ahead of the camera.
        Transform.Position = new Vector3(min.X + (edgeInset * scale), y, rest.Z + 9f);

        var pulse = 1f;
        if (Distance < pulseDistance)
        {
            // Closer means faster: from one beat a second at the far end to four at the teeth.
            var rate = 1f + (3f * (1f - (Distance / pulseDistance)));
            _beat += Clock.DeltaTime * rate;
            pulse = 1f + (0.12f * MathF.Max(0f, MathF.Sin(_beat * 2f * MathF.PI)));
        }

        Transform.LocalScale = new Vector3(scale * pulse, scale * pulse, 1f);
        var whole = (int)MathF.Ceiling(Distance);
        var index = Math.Min(whole, Farthest + 1);
        if (index != _shown && label is not null)
        {
            label.Text = _texts[index];
            _shown = index;
        }
    }

    private void Show(bool on)
    {
        IsShowing = on;
        if (look is not null && look.ActiveSelf != on)
        {
            look.SetActive(on);
        }
    }
}
