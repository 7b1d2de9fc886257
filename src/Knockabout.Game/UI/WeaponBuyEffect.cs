using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The reveal of a newly obtained weapon or map: the screen darkens, light beams turn and grow, the
/// item's picture grows under its caption and an OK button closes it all. The music and the outdoor
/// sounds are silenced while it opens; closing brings the music back, not the outdoor sounds.
/// </summary>
public sealed class WeaponBuyEffect : Knockabout.Engine.Scene.Component
{
    /// <summary>Size the beams and the picture grow to.</summary>
    public static readonly Vector2 OpenSize = new(350, 350);

    public Image? blackBG;
    public UIRect? beams;
    public UIRect? weaponImg;
    public UIRect? weaponText;
    public UIRect? buttonOk;
    public AudioSource? source;
    public AudioClip? beginSound;
    public AudioClip? endSound;
    public float rotateSpeed = 40f;

    /// <summary>The picture and the caption's label, which the shops fill with the item before the reveal (none: left as they are).</summary>
    public Image? picture;
    public Text? caption;

    /// <summary>
    /// Each step of the opening (the dark and the beams, then the picture, then OK sliding up): short, so
    /// OK is there within a second of the purchase rather than after a long wait.
    /// </summary>
    public const float OpenStepSeconds = 0.35f;

    /// <summary>The closing's fade: the shop is usable again from its first frame.</summary>
    public const float CloseSeconds = 0.5f;

    /// <summary>The dark background is up: the reveal is open, opening or still fading away.</summary>
    public bool IsOpen => blackBG is not null && blackBG.SceneObject.ActiveSelf;

    /// <summary>
    /// The reveal holds the shop's keys: open or opening, not closing. While it fades away the keys are
    /// the shop's again, so an arrow pressed just after OK browses instead of being lost.
    /// </summary>
    public bool HoldsKeys => IsOpen && !_closing;

    /// <summary>OK is on its way up: a close now ends a shown reveal, not one still opening.</summary>
    public bool OkShown { get; private set; }

    private bool _closing;

    protected override void OnLevelStart()
    {
        blackBG?.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (beams is not null) beams.Rotation += rotateSpeed * Host.Time.Delta;
    }

    /// <summary>Puts an item's picture and name in the reveal; the next <see cref="ShowNewWeaponEffect"/> shows them.</summary>
    public void Present(Texture2D? itemPicture, string? name)
    {
        if (picture is not null && itemPicture is not null) picture.Sprite = itemPicture;
        if (caption is not null && name is not null) caption.Value = name;
    }

    public void ShowNewWeaponEffect()
    {
        // A new item while the last reveal fades: its fade must not put the new one away.
        StopSequence(_fading);
        _playing = StartSequence(playEffect());
    }

    private SequenceHandle _playing, _fading;

    public void CloseEffect()
    {
        // A second OK while it fades (Enter and a click together) would start the fade again.
        if (_closing || !IsOpen) return;
        // Closed while it still opens: the opening stops where it is, so its last steps cannot reopen it.
        StopSequence(_playing);
        _fading = StartSequence(closeEffect());
    }

    private IEnumerator<Wait> playEffect()
    {
        var tweens = Host.Tweens;
        _closing = false;
        OkShown = false;
        blackBG?.SceneObject.SetActive(true);
        if (blackBG is not null) blackBG.RaycastTarget = true;
        var sound = SoundManager.Instance;
        sound?.SetMusicSound(AudioMixer.SilenceDecibels);
        sound?.SetOutDoorSound(AudioMixer.SilenceDecibels);
        source?.PlayOneShot(beginSound);
        const float step = OpenStepSeconds;
        if (blackBG is not null) tweens.Fade(blackBG, 0.9f, step);
        if (beams is not null) tweens.SizeDelta(beams, OpenSize, step);
        yield return Wait.ForSeconds(step);

        if (weaponText is not null) tweens.AnchorPosY(weaponText, -80f, step);
        source?.PlayOneShot(endSound);
        if (weaponImg is not null) tweens.SizeDelta(weaponImg, OpenSize, step);
        yield return Wait.ForSeconds(step);

        if (buttonOk is not null) tweens.AnchorPosY(buttonOk, 80f, step);
        OkShown = true;
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> closeEffect()
    {
        var tweens = Host.Tweens;
        _closing = true;
        OkShown = false;
        // Fading away, it no longer takes the clicks meant for the shop behind it.
        if (blackBG is not null) blackBG.RaycastTarget = false;
        // The music comes back; the outdoor sounds wait for play to be chosen again.
        SoundManager.Instance?.SetMusicSound(BossGame.musicLevel);
        const float t = CloseSeconds;
        if (blackBG is not null) tweens.Fade(blackBG, 0f, t);
        if (beams is not null) tweens.SizeDelta(beams, Vector2.Zero, t);
        if (weaponText is not null) tweens.AnchorPosY(weaponText, 80f, t);
        if (weaponImg is not null) tweens.SizeDelta(weaponImg, Vector2.Zero, t);
        if (buttonOk is not null) tweens.AnchorPosY(buttonOk, -80f, t);
        yield return Wait.ForSeconds(t);
        blackBG?.SceneObject.SetActive(false);
        _closing = false;
        yield return Wait.Frame;
    }
}
