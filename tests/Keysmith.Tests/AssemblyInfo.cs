// The game keeps its shared state in static fields, as its rules say; scenes must not overlap. So every
// test that plays in this process shares the assembly's one collection and they run one at a time. Only
// tests whose game runs wholly in processes of their own (OwnProcessCollection) run beside them; the
// window collection comes after both, alone, as its mouse finds the game's window by its title.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.Collections)]
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
