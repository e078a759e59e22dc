// Raylib has one window per process, and most of these tests open it: they all run in one collection, one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
