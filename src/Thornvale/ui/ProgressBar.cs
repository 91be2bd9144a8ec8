/*
 * Setters store a target and the per-frame update does the rest: it moves the current value, then
 * writes the fill and the number to whichever widgets are set. Rolling blends from start_value,
 * which the update keeps equal to the current value while the bar rests.
 */
using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>A filled bar that rolls linearly towards its target over 2 s, or jumps there.</summary>
public class ProgressBar : Component
{
    public UiImage? bar_fill;
    public UiText? bar_text;
    public int max_value = 100;
    public int min_value = 0;
    public int target_value;
    public int current_value;
    public int start_value;
    public float current_value_float;
    public float timer;

    public void SetMax(int value) => max_value = value;

    public void SetMin(int value) => min_value = value;

    public void SetValue(int value)
    {
        target_value = current_value = start_value = value;
        current_value_float = value;
        timer = 0f;
    }

    public void SetValueRoll(int value)
    {
        target_value = value;
        timer = 0f;
    }

    protected internal override void OnStart() => start_value = current_value;

    protected internal override void OnUpdate()
    {
        if (current_value == target_value) start_value = current_value;
        else
        {
            timer += Time.DeltaTime;
            // Halving the seconds makes t reach 1 after 2 s; rolling from 20 to 60, 0.5 s gives t
            // = 0.25 and a value of 30.
            float t = Math.Clamp(timer * 0.5f, 0f, 1f);
            current_value_float = t * target_value + (1f - t) * start_value;
            current_value = (int)MathF.Round(current_value_float);
        }
        if (bar_fill != null) bar_fill.FillAmount = FillAmount();
        if (bar_text != null) bar_text.Text = current_value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The share of the range that is filled; an empty range (a bar with no maximum yet) shows empty.</summary>
    public float FillAmount()
    {
        float range = max_value - min_value;
        if (range <= 0f) return 0f;
        // The unrounded value lets the fill move between whole numbers; a value outside the range
        // clamps to empty or full.
        return Math.Clamp((current_value_float - min_value) / range, 0f, 1f);
    }
}
