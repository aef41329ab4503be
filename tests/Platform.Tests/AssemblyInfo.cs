// Tests read the captured log and the current engine, both shared by the whole process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
