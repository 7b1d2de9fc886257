using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;

namespace Knockabout.Engine;

/// <summary>How a run is set up. The defaults make a headless run with null devices and a store in memory.</summary>
public sealed class HostOptions
{
    public ulong Seed { get; init; } = 1;

    public float FixedDelta { get; init; } = 1f / 60f;

    public int MaxStepsPerFrame { get; init; } = 5;

    public float MaxFrameDelta { get; init; } = 0.1f;

    /// <summary>The persistent store; a fresh <see cref="MemoryStore"/> when not given.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>The log; when not given, one that keeps lines in memory (see <see cref="GameHost.MemoryLog"/>).</summary>
    public Log? Log { get; init; }

    public IInputSource? Input { get; init; }

    public IRenderer? Renderer { get; init; }

    /// <summary>
    /// A component's exception is written to the log and play goes on (the desktop); when false it
    /// propagates out of the frame (tests, so faults are not hidden).
    /// </summary>
    public bool CatchComponentExceptions { get; init; }

    /// <summary>Screen size reported to the game when no window says otherwise.</summary>
    public System.Numerics.Vector2 ScreenSize { get; init; } = new(1280, 720);
}
