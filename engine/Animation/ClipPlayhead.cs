namespace Tovenrik.Runtime.Animation;

/// <summary>One playing clip: its time in seconds, advanced by a speed factor.</summary>
internal sealed class ClipPlayhead
{
    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the clip (grows past the length on looping clips).</summary>
    public float Time { get; private set; }

    public bool Dirty { get; set; }

    /// <summary>Time over length: 0..1 for one play, growing past 1 on looping clips.</summary>
    public float NormalizedTime => Clip is null ? 0f : Time / Clip.Length;

    /// <summary>True while a non-looping clip has not reached its end, or a looping clip is set.</summary>
    public bool IsRunning => Clip is not null && (Clip.Loop || Time < Clip.Length);

    public void Start(AnimationClip clip, float normalizedTime)
    {
        Clip = clip;
        var n = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        Time = clip.Loop ? n * clip.Length : Math.Clamp(n, 0f, 1f) * clip.Length;
        Dirty = true;
    }

    public void Clear()
    {
        Clip = null;
        Time = 0f;
    }

    public void Advance(float seconds)
    {
        if (Clip is null || seconds == 0f)
        {
            return;
        }

        Time += seconds;
        if (!Clip.Loop)
        {
            Time = Math.Clamp(Time, 0f, Clip.Length);
        }
        else if (Time < 0f)
        {
            Time = (Time % Clip.Length) + Clip.Length;
        }

        Dirty = true;
    }

    public PoseOffset Sample()
    {
        if (Clip is null)
        {
            return PoseOffset.Identity;
        }

        float t;
        if (Clip.Loop)
        {
            t = (Time / Clip.Length) % 1f;
        }
        else
        {
            t = Math.Clamp(Time / Clip.Length, 0f, 1f);
        }

        return Clip.Sample(t);
    }
}
