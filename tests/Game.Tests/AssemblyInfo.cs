// Game code keeps scene singletons and facades in static fields, so hosts of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
