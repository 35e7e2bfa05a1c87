namespace Engine.UI;

/// <summary>How an image shows only part of itself when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>A slice growing from the left or right edge.</summary>
    Horizontal,

    /// <summary>A slice growing from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A pie wedge sweeping around the centre from one edge's middle.</summary>
    Radial360,
}
