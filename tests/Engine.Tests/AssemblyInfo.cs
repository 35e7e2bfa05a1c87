// The engine has one current host per process, as the game does; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
