// The engine keeps one ambient frame loop, log and preference store per process,
// so tests that drive it must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
