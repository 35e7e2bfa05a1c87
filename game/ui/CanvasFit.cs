using Engine.Scenes;
using Engine.UI;

namespace Tarn.UI;

/// <summary>
/// Keeps a portrait-designed canvas whole at any window shape: it matches the width in windows narrower than the
/// reference and the height in wider ones, so nothing is cut off and nothing overlaps.
/// </summary>
public class CanvasFit : Component
{
    private Canvas? _canvas;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void Update()
    {
        if (_canvas is null)
        {
            return;
        }

        var screen = _canvas.ScreenSize;
        var reference = _canvas.ReferenceResolution;
        var wider = screen.Y > 0f && screen.X / screen.Y > reference.X / reference.Y;
        var match = wider ? 1f : 0f;
        if (_canvas.MatchWidthOrHeight != match)
        {
            _canvas.MatchWidthOrHeight = match;
        }
    }
}
