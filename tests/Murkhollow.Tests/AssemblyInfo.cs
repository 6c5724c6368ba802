// The engine keeps its runtime, console, clock and the game's singletons in static state, as the game expects;
// test classes therefore run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
