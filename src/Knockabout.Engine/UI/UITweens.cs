using System.Numerics;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.UI;

/// <summary>Tweens of user-interface values, run by the host's <see cref="TweenRunner"/> with its default easing; each is dropped when its element's object dies.</summary>
public static class UITweens
{
    public static ValueTween<Vector2> AnchorPos(this TweenRunner tweens, UIRect rect, Vector2 to, float duration) =>
        tweens.Vector2(rect.SceneObject, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);

    /// <summary>Moves only the horizontal anchored position; the vertical one is left to anything else that moves it.</summary>
    public static ValueTween<float> AnchorPosX(this TweenRunner tweens, UIRect rect, float to, float duration) =>
        tweens.Float(rect.SceneObject, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, to, duration);

    /// <summary>Moves only the vertical anchored position (larger is higher).</summary>
    public static ValueTween<float> AnchorPosY(this TweenRunner tweens, UIRect rect, float to, float duration) =>
        tweens.Float(rect.SceneObject, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, to, duration);

    /// <summary>Tweens the size delta (the size itself, for a rectangle with its anchors together).</summary>
    public static ValueTween<Vector2> SizeDelta(this TweenRunner tweens, UIRect rect, Vector2 to, float duration) =>
        tweens.Vector2(rect.SceneObject, () => rect.SizeDelta, v => rect.SizeDelta = v, to, duration);

    public static ValueTween<Vector2> UIScale(this TweenRunner tweens, UIRect rect, Vector2 to, float duration) =>
        tweens.Vector2(rect.SceneObject, () => rect.Scale, v => rect.Scale = v, to, duration);

    /// <summary>Fades an image's or a text's opacity (its colour's alpha).</summary>
    public static ValueTween<float> Fade(this TweenRunner tweens, Graphic graphic, float to, float duration) =>
        tweens.Float(graphic.SceneObject, () => graphic.Alpha, v => graphic.Alpha = v, to, duration);

    public static ValueTween<float> Fade(this TweenRunner tweens, CanvasGroup group, float to, float duration) =>
        tweens.Float(group.SceneObject, () => group.Alpha, v => group.Alpha = v, to, duration);

    public static ValueTween<float> FillAmount(this TweenRunner tweens, Image image, float to, float duration) =>
        tweens.Float(image.SceneObject, () => image.FillAmount, v => image.FillAmount = v, to, duration);
}
