// Tests share process-wide static state (Config, Values), so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
