namespace Knockabout.Game.Core;

/// <summary>The game state's values at one moment (what a replay starts from and gives back afterwards).</summary>
public readonly record struct GameStateSnapshot(
    bool bCanShoot, int currentWeaponID, int moneyCount, int moneyEearn, int lethalFalls, int falls,
    int currentLevel, int levelForLoad, bool bFirst, float soundLevel, float musicLevel);
