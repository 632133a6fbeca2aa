global using Xunit;
// The engine keeps one current loop per process (like the game itself), so tests in one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
