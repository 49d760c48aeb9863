// The engine keeps its clock, input and current scene in statics; tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
