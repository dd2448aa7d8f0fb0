// The engine keeps its running program in class-wide state, and the window library allows one window per
// process: the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
