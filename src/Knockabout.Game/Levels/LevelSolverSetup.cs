using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Levels;

/// <summary>
/// A stiffer physics solver for one level (tall stacks of jointed bodies sag and topple with the
/// default one). Set when the level starts; the previous set-up comes back when the level is left, so
/// the other levels keep theirs.
/// </summary>
public sealed class LevelSolverSetup : Component
{
    public int solverIterations = 8;
    public int relaxationIterations = 4;
    public int substeps = 2;

    private (int Solver, int Relaxation) _previousIterations;
    private int _previousSubsteps;
    private bool _applied;

    protected override void OnLevelStart()
    {
        var world = Host.GetSystem<PhysicsWorld>();
        _previousIterations = world.SolverIterations;
        _previousSubsteps = world.SubstepCount;
        world.SolverIterations = (solverIterations, relaxationIterations);
        world.SubstepCount = substeps;
        _applied = true;
    }

    protected override void OnDestroyed()
    {
        if (!_applied || Host.TryGetSystem<PhysicsWorld>() is not { } world) return;
        world.SolverIterations = _previousIterations;
        world.SubstepCount = _previousSubsteps;
        _applied = false;
    }
}
