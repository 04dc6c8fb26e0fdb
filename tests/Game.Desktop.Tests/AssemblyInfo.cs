// The launcher's tests run their games in child processes or on their own folders, so classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
