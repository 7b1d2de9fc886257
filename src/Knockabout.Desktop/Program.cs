using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes: a seeded run must meet the physics' candidate pairs in the same order in every process.
        if (!Knockabout.Engine.Physics.RepeatableHashing.Pin())
            Console.Error.WriteLine("Hash seed could not be fixed on this runtime: seeded runs may differ between processes");
        return DesktopRunner.Run(args);
    }

    /// <summary>The player's saved progress in the data folder; read only, it saves nothing.</summary>
    public static IKeyValueStore OpenStore(string dataFolder, Log log, bool readOnly = false) =>
        new JsonFileStore(Path.Combine(dataFolder, JsonFileStore.DefaultFileName), log, readOnly: readOnly);
}
