// These tests change the process environment and native state, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
