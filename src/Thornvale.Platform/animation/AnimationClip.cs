namespace Thornvale.Platform;

/// <summary>Keyframed local poses of named parts, looping or once, with events.</summary>
public sealed class AnimationClip
{
    public string Name = "";
    public bool Loop = true;
    public AnimationTrack[] Tracks = [];
    public AnimationEvent[] Events = [];

    /// <summary>The time of the last key (at least a tiny span, so loops advance).</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (var t in Tracks)
                if (t.Keys.Length > 0) length = Math.Max(length, t.Keys[^1].Time);
            foreach (var e in Events) length = Math.Max(length, e.Time);
            return Math.Max(length, 1e-3f);
        }
    }
}
