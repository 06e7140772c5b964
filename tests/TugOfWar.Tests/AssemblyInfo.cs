// The game keeps process-wide state (event lists, singletons, the facade); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
