// The engine's facades are static, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
