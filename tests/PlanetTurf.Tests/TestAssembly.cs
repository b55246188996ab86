// The game's managers are process-wide singletons (Instance, the tuning record, the shared
// preference store), as the game code expects: its tests take turns rather than race on them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
