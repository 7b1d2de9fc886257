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

    /// <summary>The dark background is up: the reveal is open or opening.</summary>
    public bool IsOpen => blackBG is not null && blackBG.SceneObject.ActiveSelf;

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

    public void ShowNewWeaponEffect() => StartSequence(playEffect());

    public void CloseEffect() => StartSequence(closeEffect());

    private IEnumerator<Wait> playEffect()
    {
        var tweens = Host.Tweens;
        blackBG?.SceneObject.SetActive(true);
        var sound = SoundManager.Instance;
        sound?.SetMusicSound(AudioMixer.SilenceDecibels);
        sound?.SetOutDoorSound(AudioMixer.SilenceDecibels);
        source?.PlayOneShot(beginSound);
        if (blackBG is not null) tweens.Fade(blackBG, 0.9f, 1f);
        if (beams is not null) tweens.SizeDelta(beams, OpenSize, 1f);
        yield return Wait.ForSeconds(1f);

        if (weaponText is not null) tweens.AnchorPosY(weaponText, -80f, 1f);
        source?.PlayOneShot(endSound);
        if (weaponImg is not null) tweens.SizeDelta(weaponImg, OpenSize, 1f);
        yield return Wait.ForSeconds(1f);

        if (buttonOk is not null) tweens.AnchorPosY(buttonOk, 80f, 1f);
        yield return Wait.Frame;
    }

    private IEnumerator<Wait> closeEffect()
    {
        var tweens = Host.Tweens;
        // The music comes back; the outdoor sounds wait for play to be chosen again.
        SoundManager.Instance?.SetMusicSound(BossGame.musicLevel);
        if (blackBG is not null) tweens.Fade(blackBG, 0f, 1f);
        if (beams is not null) tweens.SizeDelta(beams, Vector2.Zero, 1f);
        if (weaponText is not null) tweens.AnchorPosY(weaponText, 80f, 1f);
        if (weaponImg is not null) tweens.SizeDelta(weaponImg, Vector2.Zero, 1f);
        if (buttonOk is not null) tweens.AnchorPosY(buttonOk, -80f, 1f);
        yield return Wait.ForSeconds(1f);
        blackBG?.SceneObject.SetActive(false);
        yield return Wait.Frame;
    }
}
