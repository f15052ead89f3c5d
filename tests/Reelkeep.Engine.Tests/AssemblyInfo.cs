// The engine keeps process-wide state (clock, event table, singletons), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
// Every test fails on an error line it did not declare.
[assembly: Reelkeep.Tests.FailOnUnexpectedErrors]
