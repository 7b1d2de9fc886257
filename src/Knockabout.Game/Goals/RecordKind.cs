namespace Knockabout.Game.Goals;

/// <summary>The records of a level that keep the replay of the play that set them.</summary>
public enum RecordKind
{
    Money,
    FastestWin,
    HardestHit,
    LongestDrop,
}
