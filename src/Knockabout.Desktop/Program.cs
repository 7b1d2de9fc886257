using Knockabout.Content.Scenes;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 120;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var f)) frames = f;
        }
        var host = new GameHost(new HostOptions { Log = new Log(new ConsoleLogSink()) });
        GameScenes.RegisterAll(host);
        host.Start();
        host.RunFrames(frames);
        host.Shutdown();
        return 0;
    }
}
