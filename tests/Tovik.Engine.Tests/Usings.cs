global using Tovik.Engine.Hosting;
global using Xunit;

// The engine's services are static and read the current runtime, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
