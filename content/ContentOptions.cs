namespace Tarn.Content;

/// <summary>How the content is installed: developer keys, which loading cover, where the level files are.</summary>
public sealed class ContentOptions
{
    /// <summary>Puts the developer tester in the game scene (its keys hand out score, experience and money).</summary>
    public bool Debug { get; init; }

    /// <summary>Uses the grow-and-shrink cover instead of the fade.</summary>
    public bool ScalerCover { get; init; }

    /// <summary>Folder of the level files; the ones beside the program when null.</summary>
    public string? LevelDirectory { get; init; }

    /// <summary>
    /// A line the player must read (progress that cannot be saved, saved progress that was reset), shown as a
    /// notification the first time the game scene opens. Settable after the install, up to that first load,
    /// because the app learns it while the store opens in the background.
    /// </summary>
    public string? StartupNotice { get; set; }
}
