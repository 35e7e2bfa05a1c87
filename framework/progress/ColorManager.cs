/*
 * The theme index lives in Prefs, so the cycle carries on across runs. OnEnable reads it, picks a
 * theme and paints the materials. GenerateNewColorData only advances and stores the index and
 * replaces CurrentColorData; the materials keep their old colours until AssignColor is called.
 */
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;

namespace Kestrel.ColorSystem;

/// <summary>Applies the current colour theme to two shared materials and cycles the theme from one play to the next.</summary>
public class ColorManager : Component
{
    public const string CurrentColorDataKey = "CurrentColorData";

    public ColorData? dataOverride;
    public List<ColorData> data = new();
    public Material? playerMat;
    public Material? backgroundMat;

    private int _currentColorDataIndex;

    public ColorData? CurrentColorData { get; private set; }

    protected override void OnEnable()
    {
        _currentColorDataIndex = Prefs.GetInt(CurrentColorDataKey, 0);
        CurrentColorData = Pick();
        AssignColor();
    }

    public void AssignColor()
    {
        // Without a theme both materials keep the colours they have.
        if (CurrentColorData is null)
        {
            return;
        }

        if (playerMat is not null)
        {
            playerMat.Color = CurrentColorData.PlayerColor;
        }

        if (backgroundMat is not null)
        {
            backgroundMat.Color = CurrentColorData.BackgroundColor;
        }
    }

    public void GenerateNewColorData()
    {
        _currentColorDataIndex++;
        // With three themes the index goes 0, 1, 2 and back to 0. An empty list also gives 0, and
        // Pick then returns null.
        if (_currentColorDataIndex >= data.Count)
        {
            _currentColorDataIndex = 0;
        }

        Prefs.SetInt(CurrentColorDataKey, _currentColorDataIndex);
        CurrentColorData = Pick();
    }

    private ColorData? Pick()
    {
        // The override wins over the list and the stored index, though GenerateNewColorData still
        // moves that index on underneath it.
        if (dataOverride is not null)
        {
            return dataOverride;
        }

        if (data.Count == 0)
        {
            return null;
        }

        if (_currentColorDataIndex < 0 || _currentColorDataIndex >= data.Count)
        {
            // Themes removed since the index was stored: fall back to the first and cycle on from there.
            Log.Warning($"Stored colour theme {_currentColorDataIndex} is outside the {data.Count} themes; the first is used");
            // Only the field is corrected here; Prefs keeps the old number until
            // GenerateNewColorData writes the next one.
            _currentColorDataIndex = 0;
            return data[0];
        }

        return data[_currentColorDataIndex];
    }
}
