namespace App.Tests;

/// <summary>Tests that run the game's content in this process: its singletons are class-wide, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "In-process game";
}
