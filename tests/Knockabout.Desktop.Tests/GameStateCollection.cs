namespace Knockabout.Desktop.Tests;

/// <summary>Tests that make a run (a <c>GameHost</c>) share the game's static state, so they never run side by side.</summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection
{
}
