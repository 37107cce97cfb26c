// The game keeps process-wide state (its managers' statics), as a game process does; tests that boot it
// must not overlap, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
