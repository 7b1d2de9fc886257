using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Desktop.Bots;

/// <summary>
/// Teaches the autoplay bot the game: while throwing is open it aims at the boss (his chest or head,
/// a little off each time, as a player would), otherwise it presses whichever button leads on to play —
/// the warning's OK, the first location, PLAY, or RESTART on the result window.
/// </summary>
public static class GameAutoplay
{
    /// <summary>The buttons that lead on to play, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> OnwardButtons = ["OK", "CITY", "PLAY", "RESTART"];

    public static AutoplayBot Configure(AutoplayBot bot, GameHost host, int seed = 7)
    {
        var random = new Random(seed);
        var ui = host.GetSystem<UISystem>();
        bot.CanThrow = () => true;
        bot.FindTarget = state =>
        {
            if (BossGame.bCanShoot)
                return AimAtBoss(host, state, random);
            // By index: this runs every frame, and a foreach over the read-only list would box its enumerator.
            for (int i = 0; i < OnwardButtons.Count; i++)
            {
                var button = ui.FindButtonByLabel(OnwardButtons[i]);
                if (button is not null) return button.ScreenCenter;
            }
            return null;
        };
        return bot;
    }

    private static Vector2? AimAtBoss(GameHost host, Engine.Input.InputState state, Random random)
    {
        var pawn = BossPawn.Instance;
        var camera = Camera.Main(host);
        if (pawn?.puppet is not { } ragdoll || camera is null || pawn.currentState == BOSS_STATE.DEATH) return null;
        var target = random.Next(3) == 0
            ? ragdoll.GetBody(Engine.Animation.HumanBone.Head).WorldCenterOfMass
            : ragdoll.Chest.WorldCenterOfMass;
        target += new Vector3((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f, 0);
        var p = camera.WorldToScreenPoint(target, state.ScreenSize);
        if (p.Z <= 0) return null;
        return new Vector2(p.X, p.Y);
    }
}
