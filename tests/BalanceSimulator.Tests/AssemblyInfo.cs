// The game keeps process-wide state (event lists, singletons, the facade); runs go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
