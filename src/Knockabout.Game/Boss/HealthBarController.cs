using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Boss;

/// <summary>The boss's health bar and a trailing bar behind it that catches up over time.</summary>
public sealed class HealthBarController : Component
{
    public BossPawn? pawn;
    public Image? bar;
    public Image? SlowEffect;

    /// <summary>How fast the trailing bar catches up, per second.</summary>
    public float fadeSpeed;

    protected override void OnFrame()
    {
        if (pawn is null || bar is null) return;
        float fill = pawn.health / pawn.maxHealth;
        bar.FillAmount = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (SlowEffect is null) return;
        float factor = Math.Clamp(fadeSpeed * Host.Time.Delta, 0f, 1f);
        if (!float.IsFinite(factor)) factor = 0f;
        float old = SlowEffect.FillAmount;
        SlowEffect.FillAmount = Math.Clamp(old + (bar.FillAmount - old) * factor, 0f, 1f);
    }
}
