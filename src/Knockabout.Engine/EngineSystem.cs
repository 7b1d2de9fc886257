using Knockabout.Engine.Scene;

namespace Knockabout.Engine;

/// <summary>
/// A part of the engine that takes part in the frame (physics, audio, UI, ...). A run makes each kind
/// once, on first use through <see cref="GameHost.GetSystem{T}"/>; in every phase the systems are called
/// in the order they were made, so a run is repeatable. All calls come on the logic thread.
/// </summary>
public abstract class EngineSystem
{
    private GameHost? _host;

    public GameHost Host => _host ?? throw new InvalidOperationException("the system is not attached");

    internal void Attach(GameHost host)
    {
        _host = host;
        OnAttached();
    }

    /// <summary>Once, when the run makes this system.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>After input has been read, before any physics step.</summary>
    protected internal virtual void BeforeFrame() { }

    /// <summary>Inside each physics step, after the components' physics-step hooks: advance the simulation and report.</summary>
    protected internal virtual void Simulate(float fixedDelta) { }

    /// <summary>After the frame's physics steps (taps on colliders are found here).</summary>
    protected internal virtual void AfterPhysics() { }

    /// <summary>After the frame hooks, sequences and tweens, before the after-frame hooks.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>After the after-frame hooks: audio mixing.</summary>
    protected internal virtual void Mix() { }

    /// <summary>After drawing: the immediate-mode GUI pass.</summary>
    protected internal virtual void Gui() { }

    /// <summary>At the very end of a frame, after removals and any scene load.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>The old scene's objects are gone; the new one is about to be built.</summary>
    protected internal virtual void SceneUnloaded() { }

    /// <summary>The run is ending.</summary>
    protected internal virtual void Shutdown() { }
}
