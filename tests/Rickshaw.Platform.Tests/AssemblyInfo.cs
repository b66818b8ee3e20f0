// The engine keeps one current world and the game keeps run-wide statics, so tests in this
// assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
