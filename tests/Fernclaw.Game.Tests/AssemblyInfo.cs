// The game's controllers are reached through class-wide references, so tests that build worlds
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
