using Knockabout.Engine.Replay;
using Knockabout.Engine.Services;
using Knockabout.Engine.Time;
using Knockabout.Game.Core;

namespace Knockabout.Game.Replay;

/// <summary>
/// One play, enough to run it again exactly: the level, everything the play started from (random numbers,
/// clock, game state, saved values) and its frames; and what happened, to choose the slow motion and to
/// check a replay against.
/// </summary>
public sealed class PlayRecording
{
    public int scene;
    public string level = "";
    public DateTime recordedAt;
    public RandomState random;

    /// <summary>The particles' own random numbers (their lifetimes decide when an effect is gone).</summary>
    public RandomState particleRandom;

    /// <summary>The weapon thrown when the play began (its id in the level's weapon list; -1 when the level has none).</summary>
    public int weapon = -1;

    /// <summary>The developer panel was open (it takes the clicks that land on it).</summary>
    public bool developerPanel;
    public TimeSnapshot time;
    public GameStateSnapshot state;
    public readonly Dictionary<string, int> store = new();
    public InputRecording frames = new();
    public readonly PlayOutcome outcome = new();

    /// <summary>The play ended and its result was on screen when the recording stopped.</summary>
    public bool complete;

    /// <summary>Seconds of play the recording holds.</summary>
    public double Seconds { get; internal set; }
}
