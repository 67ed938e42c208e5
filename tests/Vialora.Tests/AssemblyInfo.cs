// The engine, the settings facade and class-wide instances are process-wide, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
