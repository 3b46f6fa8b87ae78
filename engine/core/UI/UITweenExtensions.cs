using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tweens of UI elements. Each targets the element's object, so it dies with it.</summary>
public static class UITweenExtensions
{
    /// <summary>Moves the element's anchored position (canvas units).</summary>
    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
    {
        var tween = rect.World.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration);
        tween.SetTarget(rect.GameObject);
        return tween;
    }

    /// <summary>Resizes the element (canvas units).</summary>
    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 end, float duration)
    {
        var tween = rect.World.Tweens.To(() => rect.Size, v => rect.Size = v, end, duration);
        tween.SetTarget(rect.GameObject);
        return tween;
    }

    /// <summary>Fades the group's opacity.</summary>
    public static ValueTween<float> TweenFade(this CanvasGroup group, float end, float duration)
    {
        var tween = group.World.Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration);
        tween.SetTarget(group.GameObject);
        return tween;
    }

    /// <summary>Fades the element's own colour alpha.</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float end, float duration)
    {
        var tween = graphic.World.Tweens.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), end, duration);
        tween.SetTarget(graphic.GameObject);
        return tween;
    }

    public static ValueTween<Vector4> TweenColor(this Graphic graphic, Color end, float duration)
    {
        var tween = graphic.World.Tweens.To(() => graphic.Color.ToVector4(), v => graphic.Color = Color.FromVector4(v), end.ToVector4(), duration);
        tween.SetTarget(graphic.GameObject);
        return tween;
    }
}
