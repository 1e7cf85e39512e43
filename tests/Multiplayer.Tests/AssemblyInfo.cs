// Several game hosts (a room server's clients) take turns on one thread, so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
