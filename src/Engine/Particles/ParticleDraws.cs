using System.Numerics;
using Scrapline.Engine.Randomness;

namespace Scrapline.Engine.Particles;

/// <summary>
/// The random values of a burst's births: each 64-bit draw of the presentation stream split into four 16-bit fields,
/// handed out in turn, so a particle's several values cost one or two draws. A burst keeps one of these for all its
/// particles; a field left over from one birth starts the next.
/// </summary>
internal struct ParticleDraws
{
    private readonly PresentationStream _stream;
    private ulong _bits;
    private int _left;

    public ParticleDraws(PresentationStream stream)
    {
        _stream = stream;
        _bits = 0;
        _left = 0;
    }

    /// <summary>16 uniform random bits.</summary>
    public int Field()
    {
        if (_left == 0)
        {
            _bits = _stream.NextBits();
            _left = 4;
        }
        var field = (int)(_bits & 0xFFFF);
        _bits >>= 16;
        _left--;
        return field;
    }

    /// <summary>A uniform value in the closed range [0, 1], in steps of 1/65535.</summary>
    public float Unit() => Field() / 65535f;

    /// <summary>A draw from <paramref name="range"/> (no field is spent on a constant).</summary>
    public float From(ParticleRange range) => range.Min == range.Max ? range.Min : range.Min + (range.Max - range.Min) * Unit();

    /// <summary>A uniform index in [0, <paramref name="count"/>).</summary>
    public int Index(int count) => (Field() * count) >> 16;

    /// <summary>A point of <see cref="SpherePoints.Ball"/>: its direction and its distance from the centre.</summary>
    public Vector4 BallPoint() => SpherePoints.Ball[Field() >> SpherePoints.BallShift];

    /// <summary>A point of <see cref="SpherePoints.Circle"/>: (cos, sin) of a uniform azimuth.</summary>
    public Vector2 CirclePoint() => SpherePoints.Circle[Field() >> SpherePoints.CircleShift];
}

/// <summary>
/// Tables a particle's birth picks from with one random field instead of working out roots and trigonometry each time:
/// points spread evenly through the unit ball and azimuths evenly round the unit circle.
/// </summary>
internal static class SpherePoints
{
    private const int BallBits = 12;
    private const int CircleBits = 10;

    /// <summary>How far a 16-bit field is shifted to index <see cref="Ball"/>.</summary>
    public const int BallShift = 16 - BallBits;

    /// <summary>How far a 16-bit field is shifted to index <see cref="Circle"/>.</summary>
    public const int CircleShift = 16 - CircleBits;

    /// <summary>
    /// Points of the unit ball, uniform in volume: XYZ a unit direction, W the distance from the centre (the point is
    /// XYZ × W). The directions follow the golden-angle spiral, which spaces them evenly over the sphere; the
    /// distances are the cube roots of evenly spaced volume shares, dealt out in bit-reversed order so that the
    /// spiral's neighbours lie at unrelated depths.
    /// </summary>
    public static readonly Vector4[] Ball = BuildBall();

    /// <summary>(cos, sin) of evenly spaced angles round the full turn, the first at angle 0.</summary>
    public static readonly Vector2[] Circle = BuildCircle();

    private static Vector4[] BuildBall()
    {
        const int count = 1 << BallBits;
        var points = new Vector4[count];
        var goldenAngle = Math.PI * (3 - Math.Sqrt(5));
        for (var i = 0; i < count; i++)
        {
            var z = 1 - (2 * i + 1) / (double)count;
            var ring = Math.Sqrt(1 - z * z);
            var (sin, cos) = Math.SinCos(i * goldenAngle);
            var depth = Math.Cbrt((ReverseBits(i, BallBits) + 0.5) / count);
            points[i] = new Vector4((float)(ring * cos), (float)(ring * sin), (float)z, (float)depth);
        }
        return points;
    }

    private static Vector2[] BuildCircle()
    {
        const int count = 1 << CircleBits;
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var (sin, cos) = Math.SinCos(i * Math.Tau / count);
            points[i] = new Vector2((float)cos, (float)sin);
        }
        return points;
    }

    private static int ReverseBits(int value, int bits)
    {
        var reversed = 0;
        for (var b = 0; b < bits; b++) reversed |= ((value >> b) & 1) << (bits - 1 - b);
        return reversed;
    }
}
