// The game keeps process-wide state (event lists, singletons, the facade); runs go one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
