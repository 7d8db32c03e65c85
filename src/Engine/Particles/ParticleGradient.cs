using Scrapline.Engine.Rendering;

namespace Scrapline.Engine.Particles;

/// <summary>
/// A colour multiplier over a particle's life, linear between keys and flat beyond the ends.
/// The usual use is a fade: white to transparent white.
/// </summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Colour[] _colors;

    /// <param name="keys">(time, colour) pairs in increasing time; at least one.</param>
    public ParticleGradient(params (float Time, Colour Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A particle gradient needs at least one key.", nameof(keys));
        _times = new float[keys.Length];
        _colors = new Colour[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Particle gradient keys must be in time order: {keys[i].Time} comes after {keys[i - 1].Time}.", nameof(keys));
            _times[i] = keys[i].Time;
            _colors[i] = keys[i].Color;
        }
    }

    /// <summary>Full colour at birth, fading to transparent from <paramref name="fadeFrom"/> of life on.</summary>
    public static ParticleGradient FadeOut(float fadeFrom = 0.6f) =>
        new((0f, Colour.White), (fadeFrom, Colour.White), (1f, Colour.White.WithAlpha(0f)));

    /// <summary>The multiplier at <paramref name="t"/> of life.</summary>
    public Colour Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        var last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        var i = 1;
        while (_times[i] < t) i++;
        var span = _times[i] - _times[i - 1];
        var f = span <= 0f ? 1f : (t - _times[i - 1]) / span;
        return Colour.Lerp(_colors[i - 1], _colors[i], f);
    }
}
