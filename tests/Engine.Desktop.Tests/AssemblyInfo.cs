// One process can hold one raylib window, so the window tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
