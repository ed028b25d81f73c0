using System.Globalization;
using Engine.Tweening;
using Engine.Ui;

namespace VuziRoru.Tools;

/// <summary>Counting numbers in texts.</summary>
public static class TweenExtensions
{
    /// <summary>Seconds the free-standing <see cref="AnimateText(Text, int, int)"/> takes.</summary>
    public const float AnimateTextSeconds = 0.3f;

    /// <summary>Counts <paramref name="text"/> from <paramref name="start"/> to <paramref name="finish"/> over 0.3 s, started at once.</summary>
    public static Tweener<int> AnimateText(this Text text, int start, int finish) => Count(text, start, finish, AnimateTextSeconds);

    /// <summary>Appends to <paramref name="sequence"/> a count of <paramref name="text"/> from <paramref name="start"/> to
    /// <paramref name="finish"/> over <paramref name="duration"/> seconds.</summary>
    public static Sequence AnimateText(this Sequence sequence, Text text, int start, int finish, float duration)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return sequence.Append(Count(text, start, finish, duration));
    }

    /// <summary>The value as the texts show it ("0.##": an integer prints as its plain digits).</summary>
    public static string Format(int value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    static Tweener<int> Count(Text text, int start, int finish, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TweenRunner.Of(text.Scene).To(() => start, v => text.Value = Format(v), finish, duration).From(start).SetTarget(text);
    }
}
