// Each window test starts its own virtual display and game process; run them one at a time so that two
// displays never race for the same number and a loaded machine never starves a window of frames.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
