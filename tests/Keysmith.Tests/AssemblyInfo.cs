// The game keeps its shared state in static fields, as its rules say; scenes must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
