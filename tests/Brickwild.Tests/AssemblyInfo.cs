// The engine keeps process-wide state (the current application, the log, the data folder): run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
