// The app keeps process-wide statics (the match store, the services); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
