using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;

namespace Knockabout.Content.Kit;

/// <summary>What the shared kit built for a level, for the level's own builder to wire its boss, shops and camera to.</summary>
public sealed class LevelKitHandles
{
    public required Canvas Canvas { get; init; }
    public required GUIManager GUIManager { get; init; }
    public required LevelManager LevelManager { get; init; }
    public required SoundManager SoundManager { get; init; }
    public required GameAdsManager AdsManager { get; init; }
    public required DialogueManager Dialogue { get; init; }

    public required AudioMixer Mixer { get; init; }
    public required AudioMixerGroup Outdoor { get; init; }
    public required AudioMixerGroup Music { get; init; }

    /// <summary>The menu music, always playing in the music group (which the window manager mutes for play).</summary>
    public required AudioSource MenuMusic { get; init; }

    /// <summary>The whoosh of every throw of the level's shooters.</summary>
    public required Knockabout.Game.Weapons.ThrowSounds ThrowSounds { get; init; }

    /// <summary>The seven windows by window id.</summary>
    public required IReadOnlyList<GameWindow> Windows { get; init; }
    public required GameWindow WeaponShopWindow { get; init; }
    public required ResultWindow ResultWindow { get; init; }
    public required ResultMenu ResultMenu { get; init; }
    public required GameWindow GameGui { get; init; }
    public required MainMenu MainMenu { get; init; }
    public required GameWindow MapShopWindow { get; init; }
    public required GameWindow CreditsWindow { get; init; }
    public required SettingsWindow SettingsWindow { get; init; }

    /// <summary>The empty area of each shop window where its shop puts its own controls.</summary>
    public required UIRect WeaponShopShelf { get; init; }
    public required UIRect MapShopShelf { get; init; }

    /// <summary>The two shops and the reveal effect they share.</summary>
    public required WeaponShop WeaponShop { get; init; }
    public required MapShop MapShop { get; init; }
    public required WeaponBuyEffect RevealEffect { get; init; }

    /// <summary>The money label of the in-game interface (for the money display).</summary>
    public required Text MoneyText { get; init; }

    /// <summary>The health bar's front bar and its trailing bar, both filled images.</summary>
    public required Image HealthBar { get; init; }
    public required Image HealthBarSlow { get; init; }

    /// <summary>The part of the screen where taps throw: the play view under the top bar.</summary>
    public required UIRect ShootingArea { get; init; }

    /// <summary>The speech bubble (scaled between 0 and 1) and its picture.</summary>
    public required SceneObject DialogueBubble { get; init; }
    public required SpriteRenderer DialogueSprite { get; init; }

    /// <summary>Puts the speech bubble at an offset from something that moves (the boss's head).</summary>
    public void AttachDialogue(Transform anchor, System.Numerics.Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        DialogueBubble.Transform.SetParent(anchor, keepWorld: false);
        DialogueBubble.Transform.LocalPosition = offset;
    }
}
