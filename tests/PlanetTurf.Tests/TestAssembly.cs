// Test classes run in parallel. Those that listen to the process-wide log, swap the process-wide
// preference store or SDK facades, or drive the one virtual screen join a collection that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
