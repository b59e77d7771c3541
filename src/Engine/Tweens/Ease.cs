using System.Collections.Frozen;

namespace QuillonDrift.Engine;

/// <summary>
/// The named easing curves. A member's name is its text name with the first letter
/// capitalised ("easeOutBounce" is <see cref="EaseOutBounce"/>).
/// </summary>
public enum Ease
{
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    /// <summary>Overshoots and settles, ending at 1.</summary>
    Spring,
    /// <summary>A decaying shake that starts and ends at 0; punch tweens add it to the resting value.</summary>
    Punch,
}
