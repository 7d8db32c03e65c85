namespace Scrapline.Engine.Particles;

/// <summary>
/// A value over a particle's life (0 at birth, 1 at death), linear between keys and flat beyond the first and last.
/// Built once with the effect; evaluating it allocates nothing.
/// </summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">(time, value) pairs in increasing time; at least one.</param>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A particle curve needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Particle curve keys must be in time order: {keys[i].Time} comes after {keys[i - 1].Time}.", nameof(keys));
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    /// <summary>The same value all life long.</summary>
    public static ParticleCurve Constant(float value) => new((0f, value));

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    /// <summary>The value at <paramref name="t"/> of life.</summary>
    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        var last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        var i = 1;
        while (_times[i] < t) i++;
        var span = _times[i] - _times[i - 1];
        var f = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
    }
}
