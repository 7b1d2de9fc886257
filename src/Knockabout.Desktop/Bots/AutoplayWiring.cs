using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Desktop.Bots;

/// <summary>Points the bot at the game: throwing opens with the game state's gate, the target is the boss's chest.</summary>
public static class AutoplayWiring
{
    /// <summary>The buttons that lead back into play, tried in this order.</summary>
    public static readonly string[] PlayButtons = ["PLAY", "RESTART"];

    public static void Attach(AutoplayBot bot, GameHost host)
    {
        bot.CanThrow = () => BossGame.bCanShoot && BossPawn.Instance is { currentState: not BOSS_STATE.DEATH };
        bot.FindTarget = state =>
        {
            var cam = Camera.Main(host);
            if (cam is null || BossPawn.Instance?.pelvis is not { } pelvis) return state.ScreenSize * 0.5f;
            var p = cam.WorldToScreenPoint(pelvis.Transform.Position + new Vector3(0, 0.3f, 0), state.ScreenSize);
            if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > state.ScreenSize.X || p.Y > state.ScreenSize.Y) return null;
            return new Vector2(p.X, p.Y);
        };
        var ui = host.GetSystem<UISystem>();
        bot.FindMenuButton = () =>
        {
            foreach (var label in PlayButtons)
                if (ui.FindButtonByLabel(label) is { } b) return b.ScreenCenter;
            return null;
        };
    }
}
