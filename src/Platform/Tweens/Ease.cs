namespace Skitter.Platform.Tweens;

/// <summary>The shape of a tween's motion over one loop. Tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InBack,
    OutElastic,
    OutBounce,
    InSine,
    OutSine,
    InOutSine,
}

/// <summary>What a loop does when it ends: start over, or play back the way it came.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
