// The game's state lives on its host, but the static facades read the current host, which falls back to the last
// host made current anywhere; tests that boot the game must not overlap, so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
