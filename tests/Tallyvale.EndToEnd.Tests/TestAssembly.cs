// Tests share the process-wide engine context, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
