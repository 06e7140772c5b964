namespace Platform;

/// <summary>One key of a curve: a value at a time, with the slopes coming in and going out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keys with cubic Hermite segments shaped by the keys' tangents. Before the first key and
/// after the last the curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void AddKey(Keyframe key)
    {
        var keys = new Keyframe[_keys.Length + 1];
        _keys.CopyTo(keys, 0);
        keys[^1] = key;
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        _keys = keys;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        int i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        float t = (time - a.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
