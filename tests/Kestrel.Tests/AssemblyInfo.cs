// The framework's singletons are class-wide, as the game's are; tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
