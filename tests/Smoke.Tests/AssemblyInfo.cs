// Every window test starts its own virtual display (Xvfb picks a free number and reports it) and its own game
// process, so the window tests run side by side, one collection a class. A test whose rows would take long one
// after another runs its rows side by side itself.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
