// The game's singletons are class-wide; tests take turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
