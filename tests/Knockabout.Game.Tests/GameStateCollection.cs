namespace Knockabout.Game.Tests;

/// <summary>Tests that touch the game's static state run one at a time; each makes a fresh host, which resets it.</summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection
{
}
