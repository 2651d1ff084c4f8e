// The game keeps its shared state in static fields, as its rules say; scenes must not overlap.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
