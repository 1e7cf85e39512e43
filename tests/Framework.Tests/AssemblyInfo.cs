// The framework's facades read the current host; its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
