namespace Engine.Tweening;

/// <summary>What a tween does at the end of each loop but the last.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards, alternating.</summary>
    Yoyo,
    /// <summary>Play again from where the last loop ended, adding the change once more.</summary>
    Incremental,
}
