/*
 * Turns a time into a float or a colour by interpolating between keys. AnimationCurve keeps a
 * private key array in ascending time order, which its constructor, setter and AddKey restore by
 * sorting into a new array, and Evaluate searches that array for the segment around the time. The
 * static builders only choose tangents, and the same cubic formula then yields flat, straight or
 * eased shapes. Gradient holds separate colour and alpha keys in public arrays, sorts them in
 * SetKeys, and expects ascending times when it evaluates.
 */
namespace Vanguard.Engine;

/// <summary>How a clip or curve behaves past its ends.</summary>
public enum WrapMode { Default = 0, Once = 1, Clamp = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

/// <summary>One key of a curve: a value at a time, with the slopes going in and out.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = 0f; outTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    { this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; }
}

/// <summary>A value over time through keys, with cubic (Hermite) segments between them.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    /// <summary>
    /// The sort is stable, so keys with equal times keep the order in which they were passed.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public Keyframe[] keys
    {
        // Hands out a clone, so changing an element does not alter the curve; assign the whole
        // array back to apply an edit.
        get => (Keyframe[])_keys.Clone();
        set => _keys = value.OrderBy(k => k.time).ToArray();
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// A key at exactly the same time is replaced, and the returned index is the position after
    /// sorting, so indexes of later keys may have shifted.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        var list = _keys.ToList();
        list.RemoveAll(k => k.time == key.time);
        list.Add(key);
        _keys = list.OrderBy(k => k.time).ToArray();
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    /// <summary>
    /// Removal keeps the order, so no sort is needed. An index out of range throws.
    /// </summary>
    public void RemoveKey(int index)
    {
        var list = _keys.ToList();
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    public float firstTime => _keys.Length == 0 ? 0f : _keys[0].time;
    public float lastTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (_keys.Length == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[^1].time, span = end - start;
        // With zero span there is no cycle to wrap into. Looping keys from 1 to 3 turn time 3.5
        // into 1 + Repeat(2.5, 2) = 1.5, while a time of exactly 3 is not wrapped and gives the
        // last value.
        if (span > 0f)
        {
            if (time < start) time = WrapTime(time, start, span, preWrapMode);
            else if (time > end) time = WrapTime(time, start, span, postWrapMode);
        }
        // Modes that do not wrap leave the time outside the keys, and these two lines hold it at
        // the end values.
        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[^1].value;
        // Stopping at the last but one key keeps i + 1 valid. With keys at 0, 1, 1, 2, time 1
        // moves on to the second key at 1, so a doubled key makes a jump.
        int i = 0;
        while (i < _keys.Length - 2 && time >= _keys[i + 1].time) i++;
        var a = _keys[i];
        var b = _keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent marks a step: the value holds until the next key. The formula below
        // would turn infinity times zero into NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt, t2 = t * t, t3 = t2 * t;
        // Tangents are slopes per unit of time, so they are scaled by dt to fit t in 0..1. With
        // flat keys (0, 0) and (2, 10), time 0.5 gives t = 0.25, h01 = 0.15625 and the value
        // 1.5625.
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float WrapTime(float time, float start, float span, WrapMode mode) => mode switch
    {
        WrapMode.Loop => start + Mathf.Repeat(time - start, span),
        WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
        _ => time,
    };

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero below, so one key with the start value is returned.
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>
    /// The zero tangents of the short Keyframe constructor make the curve leave and arrive flat.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve through the given (time, value) points joined by straight lines.</summary>
    public static AnimationCurve Points(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // Slopes come from neighbours in the order given, before the constructor sorts, so
            // points must be passed with ascending times.
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].time, points[i].value, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    private static float Slope((float t, float v) a, (float t, float v) b) => b.t > a.t ? (b.v - a.v) / (b.t - a.t) : 0f;
}

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour over 0..1 from colour keys and alpha keys, blended linearly.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(Color from, Color to)
    {
        colorKeys = new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) };
        alphaKeys = new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) };
    }

    /// <summary>
    /// Evaluate needs this order; arrays assigned straight to the fields are not sorted.
    /// </summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    /// <summary>
    /// Times outside the keys give the nearest end key, and an empty array gives white or full
    /// alpha.
    /// </summary>
    public Color Evaluate(float time)
    {
        Color c = Color.white;
        if (colorKeys.Length > 0)
        {
            c = colorKeys[0].color;
            if (time >= colorKeys[^1].time) c = colorKeys[^1].color;
            else
                for (int i = 0; i < colorKeys.Length - 1; i++)
                {
                    var a = colorKeys[i]; var b = colorKeys[i + 1];
                    if (time >= a.time && time <= b.time)
                    {
                        // The first segment holding the time wins, so at a doubled key the earlier
                        // one is used.
                        float t = b.time > a.time ? (time - a.time) / (b.time - a.time) : 0f;
                        c = Color.Lerp(a.color, b.color, t);
                        break;
                    }
                }
        }
        float alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            alpha = alphaKeys[0].alpha;
            if (time >= alphaKeys[^1].time) alpha = alphaKeys[^1].alpha;
            else
                for (int i = 0; i < alphaKeys.Length - 1; i++)
                {
                    var a = alphaKeys[i]; var b = alphaKeys[i + 1];
                    if (time >= a.time && time <= b.time)
                    {
                        float t = b.time > a.time ? (time - a.time) / (b.time - a.time) : 0f;
                        alpha = Mathf.Lerp(a.alpha, b.alpha, t);
                        break;
                    }
                }
        }
        // Replaces whatever alpha the colour keys brought along.
        c.a = alpha;
        return c;
    }
}
