// The engine keeps its world in static state, as the game expects: one host at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
