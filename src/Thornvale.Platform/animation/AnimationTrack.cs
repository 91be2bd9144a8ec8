using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Keys for one property of one named part (a path below the animated object; empty for the object itself).</summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public AnimationProperty Property;
    public AnimationKey[] Keys = [];

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public Vector3 Sample(float time)
    {
        if (Keys.Length == 0) return Vector3.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Length; i++)
        {
            if (time > Keys[i].Time) continue;
            var a = Keys[i - 1];
            var b = Keys[i];
            float span = b.Time - a.Time;
            float t = span <= 0f ? 1f : (time - a.Time) / span;
            return Vector3.Lerp(a.Value, b.Value, t);
        }
        return Keys[^1].Value;
    }
}
