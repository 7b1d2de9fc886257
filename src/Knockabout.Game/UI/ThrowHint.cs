using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.UI;

/// <summary>
/// Tells a new player what to do: "CLICK TO THROW" ("TAP TO THROW" once the screen has been touched; the
/// throw key or button when the keyboard or a controller was used last),
/// gently pulsing over the play view, until the first throw. A player who has finished a play before
/// (the saved plays) never sees it.
/// </summary>
public sealed class ThrowHint : Knockabout.Engine.Scene.Component
{
    public const string ClickText = "CLICK TO THROW";
    public const string TapText = "TAP TO THROW";

    /// <summary>The prompts for a player who last used the keyboard or a controller.</summary>
    public const string KeyText = "PRESS SPACE TO THROW";
    public const string PadText = "PRESS (A) TO THROW";

    public Text? text;
    public WeaponShooter? shooter;

    /// <summary>The hint is still waiting for the first throw of a new player.</summary>
    public bool Waiting { get; private set; }

    private float _clock;
    private readonly Action<Knockabout.Engine.Scene.SceneObject> _onThrown;

    public ThrowHint() => _onThrown = _ => Done();


    protected override void OnLevelStart()
    {
        shooter ??= Host.Objects.FindFirst<WeaponShooter>(includeInactive: true);
        if (shooter is not null) shooter.Thrown += _onThrown;
        // Decided on the first frame, once every level start has run (the inventory's reloads the saved plays).
        Waiting = true;
        _decided = false;
        if (text is not null) text.Value = ClickText;
    }

    private bool _decided;

    protected override void OnDestroyed()
    {
        if (shooter is not null) shooter.Thrown -= _onThrown;
    }

    protected override void OnFrame()
    {
        if (!_decided)
        {
            _decided = true;
            Waiting = Waiting && BossGame.falls == 0 && !ThrownIn(Host);
            text?.SceneObject.SetActive(Waiting);
        }
        if (!Waiting || text is null) return;
        // The prompt names what was used last: the controller's button, the key, a tap or a click.
        var input = Host.Input;
        string want = input.LastDevice switch
        {
            Knockabout.Engine.Input.InputDevice.Pad => PadText,
            Knockabout.Engine.Input.InputDevice.Keyboard => KeyText,
            _ => input.Touched ? TapText : ClickText,
        };
        if (!ReferenceEquals(text.Value, want)) text.Value = want;
        _clock += Host.Time.Delta;
        text.Alpha = 0.85f + 0.15f * MathF.Cos(_clock * 4f);
    }

    private void Done()
    {
        Waiting = false;
        Thrown.AddOrUpdate(Host, true);
        text?.SceneObject.SetActive(false);
    }

    // Per run (a host), so a restart or another level after the first throw does not bring the hint back.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Knockabout.Engine.GameHost, object> Thrown = new();

    private static bool ThrownIn(Knockabout.Engine.GameHost host) => Thrown.TryGetValue(host, out _);
}
