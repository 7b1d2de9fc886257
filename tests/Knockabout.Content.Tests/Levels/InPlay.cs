using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Levels;

/// <summary>A level started headless straight into play (as after a restart), its boss settled on his stand.</summary>
public static class InPlay
{
    public static GameHost Start(string level, ulong seed = 1, int settleFrames = 60)
    {
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = new MemoryStore(), Seed = seed });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true;
        host.Start(level);
        host.RunFrames(settleFrames);
        return host;
    }
}
