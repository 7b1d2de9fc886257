using Knockabout.Engine;
using Knockabout.Engine.Services;

namespace Knockabout.Game.Core;

/// <summary>
/// The game state shared by every level and window for the whole run: the throwing gate, the current
/// weapon, money, the play counters, the current and next level, the first-entry flag and the sound
/// levels. It is initialised when its run starts its first scene: the saved progress is loaded and the
/// run's social service started. (Code that uses it before any scene, as a test may, initialises it at
/// that first use.) A new run starts it all over again. Once loaded, it is saved again when the run
/// shuts down normally.
/// </summary>
public static class BossGame
{
    private const string MoneyKey = "moneyCount";
    private const string LethalFallsKey = "lethalFalls";
    private const string FallsKey = "falls";
    private const string WeaponKey = "currentWeaponID";

    private static bool _initialised;
    private static GameHost? _host;

    // Made once per run and handed to that run's social service; they hold their own run, so a late
    // report from an earlier run's service cannot touch this one.
    private static Action? _initCompleteCallback;
    private static Action<bool>? _visibilityCallback;

    private static bool _bCanShoot;
    private static int _currentWeaponID;
    private static int _moneyCount;
    private static int _moneyEearn;
    private static int _lethalFalls;
    private static int _falls;
    private static int _currentLevel;
    private static int _levelForLoad;
    private static bool _bFirst;
    private static float _soundLevel = 1f;
    private static float _musicLevel;

    /// <summary>The throwing gate: a tap throws only while it is true.</summary>
    public static bool bCanShoot { get { Ensure(); return _bCanShoot; } set { Ensure(); _bCanShoot = value; } }

    /// <summary>Item id of the weapon the player throws. Saved.</summary>
    public static int currentWeaponID { get { Ensure(); return _currentWeaponID; } set { Ensure(); _currentWeaponID = value; } }

    /// <summary>The player's money. Saved.</summary>
    public static int moneyCount { get { Ensure(); return _moneyCount; } set { Ensure(); _moneyCount = value; } }

    /// <summary>Money earned in the current play.</summary>
    public static int moneyEearn { get { Ensure(); return _moneyEearn; } set { Ensure(); _moneyEearn = value; } }

    /// <summary>Plays that ended with the boss dead (completed missions). Saved.</summary>
    public static int lethalFalls { get { Ensure(); return _lethalFalls; } set { Ensure(); _lethalFalls = value; } }

    /// <summary>Plays that ended. Saved.</summary>
    public static int falls { get { Ensure(); return _falls; } set { Ensure(); _falls = value; } }

    /// <summary>Scene number of the level being played.</summary>
    public static int currentLevel { get { Ensure(); return _currentLevel; } set { Ensure(); _currentLevel = value; } }

    /// <summary>Scene number of the level whose load was asked for.</summary>
    public static int levelForLoad { get { Ensure(); return _levelForLoad; } set { Ensure(); _levelForLoad = value; } }

    /// <summary>True once the main menu has been shown for the current level.</summary>
    public static bool bFirst { get { Ensure(); return _bFirst; } set { Ensure(); _bFirst = value; } }

    /// <summary>Sound-effects level of the settings window; 1 at the start of every run.</summary>
    public static float soundLevel { get { Ensure(); return _soundLevel; } set { Ensure(); _soundLevel = value; } }

    /// <summary>Music level of the settings window; 0 at the start of every run.</summary>
    public static float musicLevel { get { Ensure(); return _musicLevel; } set { Ensure(); _musicLevel = value; } }

    /// <summary>Writes the money, the two counters and the current weapon, in that order, into the store.</summary>
    public static void SaveResults()
    {
        Ensure();
        var store = _host!.Store;
        store.SetInt(MoneyKey, _moneyCount);
        store.SetInt(LethalFallsKey, _lethalFalls);
        store.SetInt(FallsKey, _falls);
        store.SetInt(WeaponKey, _currentWeaponID);
    }

    /// <summary>Reads the four saved values back, replacing what the fields held; an absent key reads 0.</summary>
    public static void LoadResult()
    {
        Ensure();
        var store = _host!.Store;
        _moneyCount = store.GetInt(MoneyKey);
        _lethalFalls = store.GetInt(LethalFallsKey);
        _falls = store.GetInt(FallsKey);
        _currentWeaponID = store.GetInt(WeaponKey);
    }

    /// <summary>Every value of the game state as it stands.</summary>
    public static GameStateSnapshot Capture()
    {
        Ensure();
        return new GameStateSnapshot(_bCanShoot, _currentWeaponID, _moneyCount, _moneyEearn, _lethalFalls, _falls,
            _currentLevel, _levelForLoad, _bFirst, _soundLevel, _musicLevel);
    }

    /// <summary>Puts every value back as captured; the store is not touched.</summary>
    public static void Restore(in GameStateSnapshot s)
    {
        Ensure();
        (_bCanShoot, _currentWeaponID, _moneyCount, _moneyEearn, _lethalFalls, _falls) =
            (s.bCanShoot, s.currentWeaponID, s.moneyCount, s.moneyEearn, s.lethalFalls, s.falls);
        (_currentLevel, _levelForLoad, _bFirst, _soundLevel, _musicLevel) =
            (s.currentLevel, s.levelForLoad, s.bFirst, s.soundLevel, s.musicLevel);
    }

    /// <summary>Forgets everything, so the next use initialises again against the new run.</summary>
    internal static void ResetForNewRun()
    {
        _initialised = false;
        _host = null;
        _initCompleteCallback = null;
        _visibilityCallback = null;
        SetDefaults();
    }

    /// <summary>The values of a fresh run, before the saved ones are read.</summary>
    private static void SetDefaults()
    {
        _bCanShoot = false;
        _currentWeaponID = 0;
        _moneyCount = 0;
        _moneyEearn = 0;
        _lethalFalls = 0;
        _falls = 0;
        _soundLevel = 1f;
        _musicLevel = 0f;
        _currentLevel = 0;
        _levelForLoad = 0;
        _bFirst = false;
    }

    /// <summary>Initialises the state for <paramref name="host"/> when it begins building its first scene.</summary>
    internal static void InitialiseAtFirstScene(GameHost host)
    {
        Action<Engine.Scene.SceneInfo>? first = null;
        first = _ =>
        {
            host.Scenes.SceneBuilding -= first;
            if (!_initialised && ReferenceEquals(GameHostOfRun, host)) Initialise(host);
        };
        host.Scenes.SceneBuilding += first;
    }

    private static void Ensure()
    {
        if (_initialised) return;
        Initialise(GameHostOfRun ?? throw new InvalidOperationException("the game state needs a running GameHost"));
    }

    // The run this state belongs to: the newest one (each new run resets the state).
#pragma warning disable RS0030 // the game state is static: it belongs to the run that started last
    private static GameHost? GameHostOfRun => GameHost.Current;
#pragma warning restore RS0030

    private static void Initialise(GameHost host)
    {
        // Marked first: LoadResult below comes back through Ensure.
        _initialised = true;
        _host = host;

        SetDefaults();
        LoadResult();
        // Money and counters of the play in progress are kept when the game is closed mid-play.
        host.ShuttingDown += SaveAtExit;
        StartSocial(host);
    }

    private static void SaveAtExit(GameHost host)
    {
        // A host of an earlier run must not write this run's values.
        if (_initialised && ReferenceEquals(_host, host)) SaveResults();
    }

    private static void StartSocial(GameHost host)
    {
        var social = host.Services.TryGet<ISocialService>();
        if (social is null)
        {
            host.Log.Error("Couldn't initialize");
            return;
        }
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        _initCompleteCallback ??= () => OnInitComplete(host, social);
        _visibilityCallback ??= shown => OnVisibilityChanged(host, shown);
        social.Init(_initCompleteCallback, _visibilityCallback);
    }

    private static void OnInitComplete(GameHost host, ISocialService social)
    {
        if (social.IsInitialized)
        {
            social.ActivateApp();
            host.Log.Info("Social SDK initialized");
        }
        else
        {
            host.Log.Error("Couldn't initialize");
        }
    }

    // A hidden game stands still; showing it always resumes at normal speed.
    private static void OnVisibilityChanged(GameHost host, bool shown) => host.Time.Scale = shown ? 1f : 0f;
}
