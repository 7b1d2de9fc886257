namespace Knockabout.Engine.Services;

/// <summary>
/// Adverts for tests: every show waits until the test answers it with <see cref="Answer"/>
/// (oldest first), or is answered at once with <see cref="AutoAnswer"/>.
/// </summary>
public sealed class ScriptedAdsService : IAdsService
{
    private readonly Queue<Action<AdShowResult>> _pending = new();
    private readonly List<string> _shown = new();
    private readonly List<string?> _rewards = new();

    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>When set, each show is answered with it inside the call.</summary>
    public AdShowResult? AutoAnswer { get; set; }

    /// <summary>Placements asked for, in order.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public void Initialize(string gameId, bool testMode)
    {
        InitializeCalls++;
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsReady(string placement) => IsInitialized;

    /// <summary>What each show said it grants (null where it said nothing), in order.</summary>
    public IReadOnlyList<string?> Rewards => _rewards;

    public void Show(string placement, Action<AdShowResult> callback) => Show(placement, null, callback);

    public void Show(string placement, string? reward, Action<AdShowResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _shown.Add(placement);
        _rewards.Add(reward);
        if (AutoAnswer is { } a) callback(a);
        else _pending.Enqueue(callback);
    }

    /// <summary>Ends the oldest waiting video with a result.</summary>
    public void Answer(AdShowResult result)
    {
        if (_pending.Count == 0) throw new InvalidOperationException("no video is waiting for an answer");
        _pending.Dequeue()(result);
    }
}
