using System.Globalization;

namespace Keysmith.Engine.Painting;

/// <summary>
/// Reports a counted share to <see cref="OnString"/> as a bare decimal percentage with one
/// decimal, such as "56.5" (invariant culture, no percent sign). It checks once a frame, after
/// the updates and painting, and reports only when the text changes, plus once after each enable.
/// The share is rounded down to the tenth, so a report never claims more than is covered.
/// </summary>
public abstract class CounterText : Component
{
    // Every text is made up front: made lazily, a stroke over a fresh key would allocate one each frame.
    static readonly string[] s_texts = MakeTexts();

    public Action<string>? OnString;
    int _lastTenths = int.MinValue;

    /// <summary>The text of the last report; null before the first.</summary>
    public string? LastText { get; private set; }

    /// <summary>The counted share in percent (0 to 100), false when nothing can be counted yet.</summary>
    public bool TryGetPercent(out float percent)
    {
        percent = 0;
        long counted = 0, total = 0;
        bool any = false;
        for (int i = 0; i < CounterCount; i++)
        {
            if (!TryCount(i, out int n, out int t)) continue;
            any = true;
            counted += n;
            total += t;
        }
        if (!any) return false;
        percent = total > 0 ? 100f * counted / total : 0f;
        return true;
    }

    protected abstract int CounterCount { get; }

    /// <summary>Counted and total texels of one counter; false when it is missing, disabled or not activated.</summary>
    protected abstract bool TryCount(int index, out int counted, out int total);

    protected override void OnEnable() => _lastTenths = int.MinValue;

    protected override void LateUpdate() => Report();

    /// <summary>Counts now and reports when the text changed; the per-frame step calls it.</summary>
    public void Report()
    {
        if (!TryGetPercent(out float percent)) return;
        int tenths = Tenths(percent);
        if (tenths == _lastTenths) return;
        _lastTenths = tenths;
        LastText = Format(percent);
        OnString?.Invoke(LastText);
    }

    static int Tenths(float percent) => (int)MathF.Floor(Math.Clamp(percent, 0f, 100f) * 10f + 1e-3f);

    /// <summary>The report text for a percentage; the texts are made once and reused, so reporting does not allocate.</summary>
    public static string Format(float percent)
    {
        int tenths = Tenths(percent);
        return s_texts[tenths];
    }

    static string[] MakeTexts()
    {
        var texts = new string[1001];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i / 10f).ToString("0.0", CultureInfo.InvariantCulture);
        return texts;
    }
}
