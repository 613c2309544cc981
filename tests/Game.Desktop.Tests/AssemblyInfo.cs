// SDL keeps one video, audio and event queue per process, so the window tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
