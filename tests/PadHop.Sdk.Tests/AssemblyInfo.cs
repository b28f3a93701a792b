// The runtime's facades and the services' per-runtime instances read one current runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
