// The game keeps process-wide state (event lists, singletons, the facade); tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
