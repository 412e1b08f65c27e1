namespace MesaBank.Animation;

/// <summary>The easing curve of a tween; <see cref="TOTAL"/> counts the curves and is not one.</summary>
public enum TweenType
{
    None = 0,
    EaseIn = 1,
    EaseOut = 2,
    EaseInOut = 3,
    BounceIn = 4,
    BounceOut = 5,
    BounceInOut = 6,
    ElasticIn = 7,
    ElasticOut = 8,
    ElasticInOut = 9,
    BackIn = 10,
    BackOut = 11,
    BackInOut = 12,
    TOTAL = 13,
}
