// The game keeps process-wide state (the preferences store, the facade, the log sinks): tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
