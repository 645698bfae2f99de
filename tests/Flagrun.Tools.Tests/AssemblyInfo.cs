// The engine keeps its clock, scene and services in static state, as the game code expects;
// tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
