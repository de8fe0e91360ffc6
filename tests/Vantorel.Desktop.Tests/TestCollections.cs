// How the desktop tests share the process. A test class without a collection of its own runs in the one default
// collection, one test at a time: those tests make the game's world in this process (its engine, platform stand-ins
// and statics are one per process). A class whose tests only start the program in processes of their own, each on
// a display of its own, names a collection of its own ("Window: …") and runs beside the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 3)]
