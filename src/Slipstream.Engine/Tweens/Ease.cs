namespace Slipstream.Engine.Tweens;

/// <summary>Shapes of a tween's progress over time.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What a repeating tween does at the end of each play.</summary>
public enum LoopMode
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards, and so on.</summary>
    Yoyo,
}
