// Each flow is a whole game in this process, and a game keeps process-wide streams (the point quakes, the default
// brokers): two flows side by side would hear each other's explosions and messages, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
