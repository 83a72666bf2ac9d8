// The game's loop and its static instances are one per process; the crash and soak tests also want the machine to themselves.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
