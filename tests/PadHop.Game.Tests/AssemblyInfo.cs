// The runtime's facades read one current runtime and the game keeps process-wide state
// (Config, the buttons' global click switch), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
