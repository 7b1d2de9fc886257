using System.Runtime.CompilerServices;
using Knockabout.Engine;

namespace Knockabout.Game.Core;

/// <summary>
/// The game's static state is static because its rules say so, but every run (every test) must start
/// from scratch. Each holder of static state registers a reset here, once, from its static constructor
/// (or from <see cref="Subscribe"/> below); every new <see cref="GameHost"/> runs them all before
/// anything is built in it.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Adds a reset that runs whenever a new run starts.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset now.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }

    // Runs before any code of this assembly, so the subscription exists before any game state is used.
    // A host made earlier than that cannot have touched game state, so it needs no reset.
#pragma warning disable CA2255 // The game assembly needs its reset hook in place before its first use, whoever loads it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Subscribe()
    {
        Register(BossGame.ResetForNewRun);
        Register(SoundObjectSettings.ResetForNewRun);
        GameHost.RunStarting += OnRunStarting;
    }

    private static void OnRunStarting(GameHost host)
    {
        ResetAll();
        BossGame.InitialiseAtFirstScene(host);
    }
}
