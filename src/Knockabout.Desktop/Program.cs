using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;

namespace Knockabout.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopRunner.Run(args);

    /// <summary>The player's saved progress in the data folder; read only, it saves nothing.</summary>
    public static IKeyValueStore OpenStore(string dataFolder, Log log, bool readOnly = false) =>
        new JsonFileStore(Path.Combine(dataFolder, JsonFileStore.DefaultFileName), log, readOnly: readOnly);
}
